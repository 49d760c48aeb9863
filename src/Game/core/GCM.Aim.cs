/*
 * Turns a finger's drag into the holder's heading and speed, and its release into a throw.
 * GCM.OnFrame calls ControlArcher during play while someone holds the ball and dontMove is off.
 * The fields holding, startMouse and varSpeed carry over between frames, which is how a new press,
 * a drag and a lift are told apart.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed partial class GCM
{
    /// <summary>One frame of the finger: hold to run, swing to turn, lift to throw.</summary>
    public void ControlArcher()
    {
        var holder = current;
        if (holder == null) return;
        bool down = (!editor && Finger.TouchCount > 0) || Finger.MouseButtonDown;
        if (down)
        {
            var viewport = Finger.ViewportPosition;
            if (!holding)
            {
                holding = true;
                startMouse = viewport;
                FX.inst?.PlayRun(true);
            }
            currentMouse = viewport;
            var d = currentMouse - startMouse;
            float c = d.Length();
            var u = MathX.Normalized(d);
            // The sign is negated again in target, so a drag straight right gives a = -90 and a
            // yaw of +90.
            float a = u == Vector2.Zero ? 0 : MathX.Angle(Vector2.UnitY, u) * (-u.X >= 0 ? 1 : -1);

            // The anchor trails the finger, so the drag is the motion since the last frame.
            float gap = Vector2.Distance(startMouse, currentMouse);
            startMouse = gap <= 0.5f ? currentMouse : startMouse + (currentMouse - startMouse) / gap * 0.5f;

            var target = MathX.Euler(0, -Math.Clamp(a, -90f, 90f), 0);
            float k = Math.Clamp(c * xFix * 12, 0f, 1f);
            // Longer drags turn more, and a still finger gives t = 0, keeping the heading. With
            // minSens 0.8 and c * xFix = 0.05, k is 0.6 and t is 0.05 * 1.16 = 0.058.
            float t = MathF.Min(1, c * xFix * (minSens + (1.4f - minSens) * k));
            holder.Transform.LocalRotation = MathX.Nlerp(holder.Transform.LocalRotation, target, t);

            float goal = GameTime.TimeScale == 0 ? 0 : speed + extraSpeed;
            varSpeed += (goal - varSpeed) * 0.1f;
        }
        else
        {
            if (holding)
            {
                holding = false;
                once = false;
                var ball = BallScript.Instance;
                if (current != null && !current.throwing && ball is { inAir: false })
                    current.StartRoutine(current.Throw());
                FX.inst?.PlayRun(false);
            }
            varSpeed *= 0.8f;
        }
        var step = Android ? varSpeed * GameTime.SmoothDeltaTime * 59 : varSpeed;
        var carrier = holder.Transform.Parent ?? holder.Transform;
        carrier.Position += holder.Transform.Forward * step;
    }
}
