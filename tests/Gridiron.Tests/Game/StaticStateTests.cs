/*
 * Scans the game assembly by reflection for static fields and splits them into those held by a
 * readonly SceneSlot or SceneState and the loose ones that can still change. Loose ones must match
 * the Kept list exactly, in both directions. Scene-held ones are filled with junk, then must read
 * as absent after a scene load and after an unload. The last test checks the same promise through
 * the real manager and its play flags. The constructor registers an empty scene for each test, and
 * Dispose ends the scope it was registered under.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

/// <summary>
/// Every static of the game that can change is either held for one scene (and so starts clean
/// with the next) or kept across scenes on purpose.
/// </summary>
public sealed class StaticStateTests : IDisposable
{
    private const string Bare = "static-state-bare";
    /// <summary>
    /// Field initialisers run before the constructor body, so the scope is already open when the
    /// bare scene is registered.
    /// </summary>
    private readonly GameScenesScope _scenes = new();

    /// <summary>
    /// The bare scene builds nothing. Anything a static still holds after loading it must therefore
    /// be left over from before, not put there by the new scene.
    /// </summary>
    public StaticStateTests() => Scenes.Register(Bare, _ => { });

    public void Dispose() => _scenes.Dispose();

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
        ["CustomStatic._handed"] = "a torn-down scene's skin table, refilled from the raw table before the next scene reads it",
    };

    private static string Name(FieldInfo f)
    {
        // An auto-property's field is named like <Over>k__BackingField; cutting from index 1 up to
        // the '>' leaves Over. Kept uses the same form, the declaring type's short name, a dot and
        // the member.
        var name = f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        return $"{f.DeclaringType!.Name}.{name}";
    }

    /// <summary>
    /// Takes private fields too, each from its declaring type. Only whole types marked as
    /// compiler-generated are dropped, so the backing fields of static auto-properties stay in.
    /// Constants are literals and cannot change, so they go.
    /// </summary>
    private static IEnumerable<FieldInfo> GameStatics() =>
        typeof(GCM).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral);

    /// <summary>
    /// The holder must be readonly, or it could itself be replaced and outlive the scene.
    /// IsGenericType is tested first because GetGenericTypeDefinition throws on other types; "is
    /// var d" matches whatever it is given and only names the result.
    /// </summary>
    private static bool IsSceneOwned(FieldInfo f) =>
        f.IsInitOnly && f.FieldType.IsGenericType
        && f.FieldType.GetGenericTypeDefinition() is var d && (d == typeof(SceneSlot<>) || d == typeof(SceneState<>));

    // A readonly array or value is a table; a readonly list or dictionary can still grow.
    private static bool CanGrow(Type t) =>
        !t.IsArray && t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));

    /// <summary>Statics that can change and are not held per scene; closure and method-group caches of the compiler aside.</summary>
    private static List<FieldInfo> LooseStatics() =>
        GameStatics().Where(f => !IsSceneOwned(f) && (!f.IsInitOnly || CanGrow(f.FieldType))).ToList();

    private static List<FieldInfo> SceneOwned() => GameStatics().Where(IsSceneOwned).ToList();

    private static PropertyInfo ValueOf(FieldInfo f) => f.FieldType.GetProperty("Value")!;

    /// <summary>
    /// Makes a value that differs from the default: true, 1 in the field's own number type, or an
    /// object. GetUninitializedObject skips the constructor, so a component can be made without a
    /// scene. Delegate members are taken to be of type Action.
    /// </summary>
    private static object Dirty(Type t) =>
        t == typeof(bool) ? true
        : typeof(Delegate).IsAssignableFrom(t) ? new Action(() => { })
        : t.IsPrimitive ? Convert.ChangeType(1, t)
        : RuntimeHelpers.GetUninitializedObject(t);

    /// <summary>Puts something into the slot or into every field of the per-scene state, as any code could.</summary>
    private static void Dirty(FieldInfo f)
    {
        var slot = f.GetValue(null)!;
        var value = ValueOf(f);
        // A writable Value marks a slot, which is filled directly. A read-only Value marks a state
        // object, which has to be changed from within.
        if (value.CanWrite) { value.SetValue(slot, Dirty(value.PropertyType)); return; }
        var state = value.GetValue(slot)!;
        // Lists are handled before the field loop, which would otherwise overwrite the list's
        // private fields instead of adding an element.
        if (state is IList list) { list.Add(Dirty(state.GetType().GetGenericArguments()[0])); return; }
        foreach (var field in state.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            field.SetValue(state, Dirty(field.FieldType));
    }

    /// <summary>A slot reads null; a per-scene state reads as freshly made.</summary>
    private static bool IsAbsent(FieldInfo f)
    {
        var read = ValueOf(f).GetValue(f.GetValue(null));
        if (read is null) return true;
        if (read is ICollection c) return c.Count == 0;
        // Reached only when the value is neither null nor a collection, so a writable slot is
        // filled, even if it holds false or 0.
        if (ValueOf(f).CanWrite) return false;
        // In a state object each field must be null or equal to its type's zero value. A flag left
        // true differs from the false that CreateInstance makes, and a reference that is not null
        // fails as well.
        return read.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .All(x => x.GetValue(read) is not { } v || (x.FieldType.IsValueType && v.Equals(Activator.CreateInstance(x.FieldType))));
    }

    [Fact]
    public void Every_mutable_static_is_held_per_scene_or_kept_for_a_reason()
    {
        // The first check catches a new static that nobody listed, the second a listed name that
        // no longer exists or can no longer change.
        Assert.Empty(LooseStatics().Select(Name).Except(Kept.Keys).Order());
        Assert.Empty(Kept.Keys.Except(LooseStatics().Select(Name)).Order());
        // The managers and the play flags are what the scene holds; finding none means the scan is blind.
        Assert.Contains("GCM.Slot", SceneOwned().Select(Name));
        Assert.Contains("GCM.Flags", SceneOwned().Select(Name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_scene_load_every_scene_held_static_reads_as_absent_whoever_set_it(bool setInAScene)
    {
        // The junk is written once with the main scene loaded and once without it, since a value
        // set outside a scene must not leak into the next one either.
        if (setInAScene) Scenes.LoadNow(GameScenes.Main);
        var owned = SceneOwned();
        foreach (var f in owned) Dirty(f);
        // Proves that the junk really arrived. Without this, the checks after the load would pass
        // even if Dirty had done nothing.
        Assert.Empty(owned.Where(IsAbsent).Select(Name));

        Scenes.LoadNow(Bare);
        Assert.Empty(owned.Where(f => !IsAbsent(f)).Select(Name));
        Scenes.Unload();
        Assert.Empty(owned.Where(f => !IsAbsent(f)).Select(Name));
    }

    [Fact]
    public void A_reload_made_at_the_end_of_a_frame_builds_a_fresh_manager_with_fresh_flags()
    {
        Scenes.LoadNow(GameScenes.Main);
        EngineLoop.Step();
        var first = GCM.inst;
        Assert.NotNull(first);
        // Sets both flags, so that the False check at the end can only pass if the reload replaced
        // or cleared them.
        GCM.Playing = GCM.Over = true;

        // Unlike LoadNow above, this request is followed by a step before the new manager is read;
        // the swap belongs to the frame.
        Scenes.Load(GameScenes.Main);
        EngineLoop.Step();
        Assert.NotNull(GCM.inst);
        Assert.NotSame(first, GCM.inst);
        Assert.False(GCM.Playing || GCM.Over);
    }
}
