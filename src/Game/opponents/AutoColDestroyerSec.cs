using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The placement probe for obstacle pieces: like <see cref="AutoColDestroyer"/>, but it borrows
/// the piece's own collider and body for the watch and gives their settings back afterwards.
/// </summary>
public sealed class AutoColDestroyerSec : Component, ITriggerListener, IProbeEnd
{
    public BoxCollider? bc;
    public Rigidbody? rb;
    public string[] tagsBeDestroyed = Array.Empty<string>();
    public Vector3 tempSize;
    public bool tempIsTrigger;
    public bool rbIsKinematic, rbUseGravity;
    public bool hasOwnRb, hasOwnCol;

    // Made with the probe, in a frame that builds anyway: the frames it watches allocate nothing.
    private readonly ProbeWatchRun _watch;

    public AutoColDestroyerSec() => _watch = new ProbeWatchRun(this, this);

    public void Set(string[] theTags, int layer)
    {
        Owner.Layer = layer;
        tagsBeDestroyed = theTags;
        bc = GetComponent<BoxCollider>();
        hasOwnCol = bc != null;
        if (bc != null)
        {
            tempIsTrigger = bc.IsTrigger;
            tempSize = bc.Size;
        }
        else bc = MF.FitColliderToChildren(Owner, false);

        rb = GetComponent<Rigidbody>();
        hasOwnRb = rb != null;
        if (rb != null)
        {
            rbIsKinematic = rb.IsKinematic;
            rbUseGravity = rb.UseGravity;
        }
        else rb = Owner.AddComponent<Rigidbody>();

        bc.IsTrigger = true;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        StartRoutine(_watch.Begin());
    }

    // The watch is over: the borrowed settings go back.
    void IProbeEnd.End()
    {
        Component? addedCol = null, addedRb = null;
        if (bc != null)
        {
            if (hasOwnCol)
            {
                bc.IsTrigger = tempIsTrigger;
                bc.Size = tempSize;
                // Built afresh it is a still piece again, which costs nothing against the ground.
                bc.Enabled = false;
                bc.Enabled = true;
            }
            else addedCol = bc;
        }
        if (rb != null)
        {
            if (hasOwnRb)
            {
                rb.IsKinematic = rbIsKinematic;
                rb.UseGravity = rbUseGravity;
            }
            else addedRb = rb;
        }
        if (addedCol != null || addedRb != null) Owner.AddComponent(new DelayedRemoval().Of(addedCol, addedRb));
        Scene.Destroy(this);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (ProbeTags.Matches(tagsBeDestroyed, other)) Scene.Destroy(Owner);
    }
}
