using System.Collections;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>What every character carries: ragdoll puppet, navigation agent, animation, body mesh, catch clips.</summary>
public abstract class BaseScript : Component
{
    public RagdollPuppet? puppet;
    public NavMeshAgent? agent;
    public Animator? anim;
    public MeshRenderer? smr;
    public AgentHandler handler = AgentHandler.None;
    public AnimationClip[] catchClips = Array.Empty<AnimationClip>();

    protected override void OnCreated()
    {
        handler = new AgentHandler(agent);
        StartRoutine(EnableAgentNextFrame());
    }

    // The agent joins the walkable surface only once the level has been built around it.
    private IEnumerator EnableAgentNextFrame()
    {
        yield return null;
        handler.enabled = true;
    }
}
