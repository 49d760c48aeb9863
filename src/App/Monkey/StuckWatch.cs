using System.Globalization;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App.Monkey;

/// <summary>
/// The harness's eye on a monkey run: which screens came up, how many levels began, and any
/// state (screen, level, ball, holder) that stayed the same for a whole minute of game time,
/// which a player would call stuck. It reads the game's own state; the monkey never does.
/// </summary>
public sealed class StuckWatch
{
    /// <summary>A minute of game time at 60 frames a second.</summary>
    public const int StuckFrames = 60 * 60;

    private readonly List<string> _screens = new();
    private readonly List<string> _stuck = new();
    private Look _last;
    private int _since;
    private bool _logged;
    private Scene? _scene;
    private bool _started;

    public IReadOnlyList<string> ScreensSeen => _screens;
    public IReadOnlyList<string> Stuck => _stuck;
    public int LevelsStarted { get; private set; }

    /// <summary>What the watch compares from frame to frame; strings are constants, so this allocates nothing.</summary>
    private readonly record struct Look(string Screen, int Level, int Loads, string Ball, int Holder);

    /// <summary>Called after each frame. True on the frame a state is found stuck.</summary>
    public bool Observe()
    {
        var scene = Scene.Current;
        if (scene != _scene) { _scene = scene; _started = false; }
        if (!_started && scene?.Name == GameScenes.Main && GCM.Playing)
        {
            _started = true;
            LevelsStarted++;
        }
        var look = LookNow();
        if (!_screens.Contains(look.Screen)) _screens.Add(look.Screen);
        if (look != _last)
        {
            _last = look;
            _since = 0;
            _logged = false;
            return false;
        }
        if (++_since < StuckFrames || _logged) return false;
        _logged = true;
        _stuck.Add(Describe(look));
        return true;
    }

    private static Look LookNow()
    {
        var gm = GCM.inst;
        return new Look(ScreenName(), GCM.cl, Scenes.LoadCount, BallMode(), gm?.current?.myIndex ?? -1);
    }

    /// <summary>The screen a player sees now.</summary>
    public static string ScreenName()
    {
        var scene = Scene.Current;
        if (scene == null) return "none";
        if (scene.Name == GameScenes.Shop) return "shop";
        if (Platform.Publisher is DesktopPublisher { BreakShowing: true }) return "sponsor break";
        if (Platform.Publisher is DesktopPublisher { PrivacyShowing: true }) return "privacy";
        if (CanvasScript.inst is not { } cs) return scene.Name;
        if (cs.loadscreen is { ActiveSelf: true }) return "loading";
        if (cs.SettingsParent is { ActiveSelf: true }) return "settings";
        if (InGameScript.Instance?.reviveT is { ActiveInHierarchy: true }) return "revive";
        if (GamePhase.Complete) return "complete";
        if (GamePhase.Fail) return "fail";
        if (GamePhase.Menu) return "menu";
        if (GamePhase.InGame) return GCM.BonusStage ? "bonus stage" : "play";
        return "between screens";
    }

    private static string BallMode()
    {
        if (BallScript.Instance is not { } b) return "none";
        if (b.Transform.Parent != null) return GCM.inst?.current != null ? "held" : "on a target";
        if (b.rb is { IsKinematic: false }) return "loose";
        return b.inAir ? "in flight" : "kinematic, unheld";
    }

    private string Describe(Look look)
    {
        var ball = BallScript.Instance;
        var p = ball?.Transform.Position ?? default;
        string holder = look.Holder >= 0 ? "team-mate " + look.Holder.ToString(CultureInfo.InvariantCulture) : "nobody";
        return string.Create(CultureInfo.InvariantCulture,
            $"frame {GameTime.Frame}: {look.Screen}, level {look.Level}, ball {look.Ball} at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}), holder {holder}, unchanged for {_since / 60} s");
    }
}
