/*
 * Moves one coin image frame by frame in a single routine, started through StartMe by the burst,
 * whose shared coin list it updates on landing.
 */
using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>One coin of a burst: out along its direction, a moment's hang, then to the counter.</summary>
public sealed class CoinAnimSoloScript : Component
{
    public UIRect? rectTransform;

    public void StartMe(Vector2 dir, Vector2 pos)
    {
        rectTransform ??= GetComponent<UIRect>();
        StartRoutine(PlayAnimation(dir, pos));
    }

    private IEnumerator PlayAnimation(Vector2 dir, Vector2 pos)
    {
        var rect = rectTransform!;
        int d = Rng.Range(100, 500);
        int n = Rng.Range(35, 55);
        // A start at practically zero counts as not given, so the coin keeps its current position.
        var start = pos.LengthSquared() < 1e-10f ? rect.CanvasPosition : pos;
        rect.CanvasPosition = start;
        var target = start + d * dir;
        for (var i = 0; i < n; i++)
        {
            var p = rect.CanvasPosition;
            // Covers a tenth of the remaining gap per frame; after 35 frames about 2.5% is left,
            // which reads as the hang.
            rect.CanvasPosition = p + (target - p) * 0.1f;
            yield return null;
        }

        var owner = CoinAnimScript.inst;
        var from = rect.CanvasPosition;
        var curve = owner?.curve;
        for (var i = 1; i <= 30; i++)
        {
            // Read anew each frame to follow a moving counter; without one the coin stays put.
            var end = owner?.endRT?.CanvasPosition ?? from;
            float k = Math.Clamp(curve?.Evaluate(i / 30f) ?? i / 30f, 0f, 1f);
            rect.CanvasPosition = from + (end - from) * k;
            yield return null;
        }

        Haptics.inst?.HapticVibrate(2);
        // Remove fails for a coin of a replaced burst, so it can't finish the newer one.
        if (owner != null && owner.coins.Remove(Owner) && owner.coins.Count == 0) owner.Done();
        Scene.Destroy(Owner);
    }
}
