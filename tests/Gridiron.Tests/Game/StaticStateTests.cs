using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

/// <summary>Every static of the game that can change is either cleared by a scene load or kept on purpose.</summary>
public sealed class StaticStateTests : IDisposable
{
    private readonly GameScenesScope _scenes = new();

    public void Dispose() => _scenes.Dispose();

    /// <summary>Statics a scene load puts back to null, false, zero or empty.</summary>
    private static readonly string[] ClearedOnLoad =
    {
        "BallDetector.Instance", "BallNearMiss.Instance", "BallScript.Instance", "BonusScript.Instance",
        "CamScript.inst", "CanvasScript.inst", "CoinAnimScript.inst", "CustomStatic.Instance", "EnvScript.inst",
        "FX.inst", "GCM.inst", "GCM.Playing", "GCM.Over", "GCM.BonusStage", "GCM.editor", "GCM.Android", "GCM.canAttack",
        "GeneralUIScript.Instance", "Haptics.inst", "InGameScript.Instance", "IncrementalScript.inst",
        "KeeperScript.Instance", "LevelScript.inst", "LocalizationManager.Instance", "LossMoment.Showing",
        "LossMoment._then", "OnBoardScript.Instance", "PausePanel.Instance", "PlusPointScript.Instance",
        "RageRunScript.Instance", "ReviveFlow.Near", "WavyStuff.Instance",
    };

    private const string SharedAsset = "built on first use and shared by every scene; play never changes it";

    /// <summary>Statics that outlive a scene, and why that is safe.</summary>
    private static readonly Dictionary<string, string> Kept = new()
    {
        ["PlayTally.Catches"] = "program-wide running total; readers take differences",
        ["PlayTally.Dives"] = "program-wide running total; readers take differences",
        ["CharacterArt.Cache"] = "meshes per look, " + SharedAsset,
        ["PlusPointScript.PlusStrings"] = "texts per number, bounded, " + SharedAsset,
        ["BlockText.Digits"] = "a fixed table, never written",
        ["BlockText.Built"] = "label meshes per text, " + SharedAsset,
        ["LocalizationTable.ByEnglish"] = "a fixed table, never written",
        ["BallArt._material"] = SharedAsset, ["BallArt._models"] = SharedAsset,
        ["CharacterArt._material"] = SharedAsset, ["CharacterArt._coneMat"] = SharedAsset,
        ["CharacterArt._aimMat"] = SharedAsset, ["CharacterArt._ringMat"] = SharedAsset,
        ["CharacterArt._markerMat"] = SharedAsset, ["CharacterArt._hintMat"] = SharedAsset,
        ["CharacterArt._aimPiece"] = SharedAsset, ["CharacterArt._ring"] = SharedAsset,
        ["CharacterArt._marker"] = SharedAsset, ["KeeperArt._mat"] = SharedAsset,
        ["OpponentArt._mat"] = SharedAsset, ["RampArt._mat"] = SharedAsset, ["SkinArt._baller"] = SharedAsset,
        ["ShopScene._itemMat"] = SharedAsset, ["SoundBank._table"] = SharedAsset, ["SoundBank._whoosh"] = SharedAsset,
        ["SoundBank._catch"] = SharedAsset, ["SoundBank._run"] = SharedAsset, ["Localization._fonts"] = SharedAsset,
        ["MF._debugSphere"] = SharedAsset,
    };

    private static string Name(FieldInfo f)
    {
        var name = f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        return $"{f.DeclaringType!.Name}.{name}";
    }

    // A readonly array or value is a table; a readonly list or dictionary can still grow.
    private static bool CanGrow(Type t) =>
        !t.IsArray && t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));

    /// <summary>Every static field that can change, closure and method-group caches of the compiler aside.</summary>
    private static List<FieldInfo> MutableStatics() =>
        typeof(GCM).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && (!f.IsInitOnly || CanGrow(f.FieldType)))
            .ToList();

    private static bool IsCleared(FieldInfo f) => f.GetValue(null) switch
    {
        null => true,
        ICollection c => c.Count == 0,
        var v when f.FieldType.IsValueType => v.Equals(Activator.CreateInstance(f.FieldType)),
        _ => false,
    };

    private static void Dirty(FieldInfo f)
    {
        var t = f.FieldType;
        if (t == typeof(bool)) f.SetValue(null, true);
        else if (t == typeof(Action)) f.SetValue(null, new Action(() => { }));
        else if (f.GetValue(null) is IList list) list.Add(RuntimeHelpers.GetUninitializedObject(t.GetGenericArguments()[0]));
        else f.SetValue(null, RuntimeHelpers.GetUninitializedObject(t));
    }

    [Fact]
    public void Every_mutable_static_is_either_cleared_on_load_or_kept_for_a_reason()
    {
        var found = MutableStatics().Select(Name).ToHashSet();
        var listed = ClearedOnLoad.Concat(Kept.Keys).ToList();
        Assert.Equal(listed.Count, listed.Distinct().Count());
        Assert.Empty(found.Except(listed).Order());
        Assert.Empty(listed.Except(found).Order());
    }

    [Fact]
    public void A_scene_load_clears_every_listed_static_whoever_set_it()
    {
        var cleared = MutableStatics().Where(f => ClearedOnLoad.Contains(Name(f))).ToList();
        foreach (var f in cleared) Dirty(f);
        Assert.DoesNotContain(cleared, IsCleared);

        Scenes.Unload();
        Assert.Empty(cleared.Where(f => !IsCleared(f)).Select(Name));
    }

    [Fact]
    public void A_scene_reload_leaves_no_stale_static()
    {
        Scenes.LoadNow(GameScenes.Main);
        EngineLoop.Step();
        var cleared = MutableStatics().Where(f => ClearedOnLoad.Contains(Name(f))).ToList();
        Assert.Contains(cleared, f => Name(f) == "GCM.inst" && !IsCleared(f));

        Scenes.Unload();
        Assert.Empty(cleared.Where(f => !IsCleared(f)).Select(Name));

        // A reload made at the end of a frame builds a fresh manager.
        Scenes.LoadNow(GameScenes.Main);
        var first = GCM.inst;
        Scenes.Load(GameScenes.Main);
        EngineLoop.Step();
        Assert.NotNull(GCM.inst);
        Assert.NotSame(first, GCM.inst);
    }
}
