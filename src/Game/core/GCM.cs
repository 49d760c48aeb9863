using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The game manager of the main scene: the running level's state and play flags, the saved
/// level and coins, and a frame-count timer. Start of level and the per-frame step live in
/// GCM.Level.cs; the finger control in GCM.Aim.cs.
/// </summary>
public sealed partial class GCM : Component
{
    public static GCM? inst { get => Slot.Value; set => Slot.Value = value; }
    public static bool Playing { get => Flags.Value.Playing; set => Flags.Value.Playing = value; }
    public static bool Over { get => Flags.Value.Over; set => Flags.Value.Over = value; }
    public static bool BonusStage { get => Flags.Value.BonusStage; set => Flags.Value.BonusStage = value; }
    public static bool editor { get => Flags.Value.editor; set => Flags.Value.editor = value; }
    public static bool Android { get => Flags.Value.Android; set => Flags.Value.Android = value; }
    public static bool canAttack { get => Flags.Value.canAttack; set => Flags.Value.canAttack = value; } // kept: unread, see docs/architecture.md

    private static readonly SceneSlot<GCM> Slot = new();
    private static readonly SceneState<PlayFlags> Flags = new();
    private sealed class PlayFlags { public bool Playing, Over, BonusStage, editor, Android, canAttack; }

    public bool HasHaptics;
    public bool HasAudio;
    public PlayerScript? current;
    public PlayerScript? lastOrCurrent;
    public PlayerScript? securedCurrent;
    public PlayerScript? reviveReady;
    public Vector2 startMouse;
    public Vector2 currentMouse;
    public float startEulerY; // kept: unread, see docs/architecture.md
    public float xMult; // kept: unread, see docs/architecture.md
    public float speed = Tuning.HolderRunSpeed;
    private float _varSpeed;
    public bool holding;
    public NavMeshSurface? surface;
    public LineRenderer? line; // kept: unread, see docs/architecture.md
    public int defaultLayer;
    public List<Transform> players = new();
    public int earned;
    public List<EnemyScript> enemies = new();
    public Curve diveCurveY = Tuning.DiveCurveY;
    public List<object> zones = new(); // kept: unread, see docs/architecture.md
    public Transform? mainLight;
    public float sens = 1.3f; // kept: unread, see docs/architecture.md
    public int passCount;
    public bool canThrow = true;
    public float minSens = 0.8f;
    public float cheatRange; // kept: unread, see docs/architecture.md
    public bool renderWallLine; // kept: unread, see docs/architecture.md
    public Transform? facil; // kept: unread, see docs/architecture.md
    public float xFix = 1f;
    public bool runOnce; // kept: unread, see docs/architecture.md
    public float extraSpeed;
    public Rgba[] platColors = Palette.PlatformColors;
    public bool dontMove;
    public bool once; // kept: unread, see docs/architecture.md

    /// <summary>The current level; 0 is the tutorial. Kept within 0..<see cref="SaveKeys.MaxCount"/>.</summary>
    public static int cl
    {
        get => SaveKeys.Level.Get();
        set => SaveKeys.Level.Set(value);
    }

    public static int coinBalance
    {
        get => SaveKeys.Coins.Get();
        set
        {
            SaveKeys.Coins.Set(value);
            CanvasScript.inst?.ShowCoinBalance(SaveKeys.Coins.Clamp(value));
        }
    }

    public bool onboard => cl == 0;
    public bool playerHolding => current != null;

    public float varSpeed
    {
        get => _varSpeed;
        set
        {
            _varSpeed = value;
            current?.SetAnimatorSpeed(value);
        }
    }

    protected override void OnCreated()
    {
        Android = Platform.IsAndroid;
        editor = false;
        inst = this;
        Playing = false;
        Over = false;
        BonusStage = false;
        GameTime.TargetFrameRate = 60;
        surface = GetComponent<NavMeshSurface>();
        if (cl != 0 && GetComponent<OnBoardScript>() is { } onBoard) onBoard.Enabled = false;
        line = GetComponent<LineRenderer>();
        GameTime.TimeScale = 1f;
        canAttack = true;
    }

    /// <summary>Runs function frameCount frames from now; at once, inside the call, when frameCount &lt;= 0.</summary>
    public void Wait(Action function, int frameCount) => StartRoutine(_wait.Idle().Begin(function, frameCount));

    // Kept: the end of a run starts several that overlap, a pass into a wall another.
    private readonly WaitRun _wait = new WaitRun().Reserve(4);

    private sealed class WaitRun : KeptRoutine<WaitRun>
    {
        private Action _function = null!;
        private int _frames, _count;

        protected override WaitRun Another() => new();

        public System.Collections.IEnumerator Begin(Action function, int frameCount)
        {
            _function = function;
            _frames = frameCount;
            _count = 0;
            return Restart();
        }

        protected override bool Step()
        {
            if (At++ > 0) _count++;
            if (_count < _frames) return true;
            _function();
            return false;
        }
    }
}
