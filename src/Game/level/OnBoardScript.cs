using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The tutorial level: arrows over the holder's next two team-mates, and a release hint for a
/// player who has not let go of the finger 100 frames in. Enabled only at level 0.
/// </summary>
public sealed class OnBoardScript : Component, IFrameUpdate
{
    public static OnBoardScript? Instance { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<OnBoardScript> Slot = new();

    protected override void OnCreated() => Instance = this;

    public Template? arrowPrefab = SceneryArt.Arrow;
    public Transform? arrow0, arrow1;
    /// <summary>The release hint; made on the first frame when the scene gave none.</summary>
    public SceneObject? releaseText;
    public bool threw;
    public float speedTemp;

    // kept: unread, see docs/architecture.md
    public List<Transform> players = new();
    public Transform? tut2Parent;
    public SceneObject? releaseInst;
    public bool drag2;
    public List<Transform> tempPlayers = new();
    public Vector3 startPos;
    public float slid;
    public float slidMax = 0.3f;
    public bool holding;
    public Transform? cylinder;

    public const int HintDelayFrames = 100;

    protected override void OnFirstFrame()
    {
        speedTemp = GCM.inst?.speed ?? 0f;
        if (arrowPrefab != null)
        {
            arrow0 = arrowPrefab.Instantiate(Vector3.Zero, Quaternion.Identity).Transform;
            arrow1 = arrowPrefab.Instantiate(Vector3.Zero, Quaternion.Identity).Transform;
            arrow0.Owner.SetActive(false);
            arrow1.Owner.SetActive(false);
        }
        releaseText ??= SceneryArt.BuildReleaseHint(Scene);
        releaseText.SetActive(false);
        StartRoutine(ShowText());
    }

    public void OnFrame()
    {
        if (GCM.inst?.lastOrCurrent is { } h)
        {
            var bonusLook = BonusScript.Instance?.lookBonus;
            Mark(arrow0, h.look0, bonusLook);
            Mark(arrow1, h.look1, bonusLook);
        }
        if (Finger.Released)
        {
            threw = true;
            releaseText?.SetActive(false);
        }
    }

    // The bonus stage's look point is no team-mate, so it gets no arrow.
    private static void Mark(Transform? arrow, Transform? mate, Transform? bonusLook)
    {
        if (arrow == null) return;
        bool show = mate != null && mate != bonusLook;
        if (arrow.Owner.ActiveSelf != show) arrow.Owner.SetActive(show);
        if (mate != null) arrow.Position = mate.Position;
    }

    public IEnumerator ShowText()
    {
        yield return new WaitFrames(HintDelayFrames);
        if (!threw) releaseText?.SetActive(true);
    }
}
