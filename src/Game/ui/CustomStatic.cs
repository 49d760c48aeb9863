using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The per-scene holder of the skin table and the language, read by the main scene and the shop.</summary>
public sealed class CustomStatic : Component, ILateFrameUpdate
{
    public static CustomStatic? Instance { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<CustomStatic> Slot = new();

    /// <summary>Language index; 0 is English.</summary>
    public int lindx;
    /// <summary>A language other than English: no praise words, texts left to the translations.</summary>
    public bool international;
    /// <summary>The medium-rectangle panel; while it is up a tap does not start play.</summary>
    public SceneObject? mrec;

    /// <summary>The skin table by skin number.</summary>
    public List<SkinAsset> skins = RawTable();
    // Each scene edits its own copy; the icons' names are built once.
    private static readonly SkinAsset[] RawSkins = SkinArt.Table().ToArray();
    // A torn-down holder's table, refilled from the raw one before the next holder reads it.
    // Per thread, so two threads building scenes never share one.
    [ThreadStatic] private static List<SkinAsset>? _handed;

    private static List<SkinAsset> RawTable()
    {
        var table = _handed ?? new List<SkinAsset>(RawSkins.Length);
        _handed = null;
        table.Clear();
        table.AddRange(RawSkins);
        return table;
    }
    /// <summary><see cref="SetSkin"/> has run on this instance.</summary>
    public bool once;
    public CharacterLook deepRedTeen = SkinArt.DeepRedTeen;
    public CharacterLook bananaEnemySkin = SkinArt.BananaEnemy;
    public CharacterLook[] enemyMeshes = SkinArt.EnemyZoneLooks;

    // Characters are built after the set-up and some (riders) a frame later: dress for a couple of late frames.
    private const int DressFrames = 2;
    private int dressFramesLeft;
    private readonly List<BaseScript> found = new();

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            Scene.Destroy(this);
            return;
        }
        Instance = this;
        lindx = Localization.IndexOf(Platform.SystemLanguage);
        international = lindx != Localization.English;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
        // Handed on, so this holder must not reach it any more.
        _handed = skins;
        skins = new List<SkinAsset>();
    }

    /// <summary>Moves the default look to skin 0, once, then dresses the level's characters in the saved skin.</summary>
    public void SetSkin()
    {
        if (!once)
        {
            once = true;
            if (skins.Count > 5) (skins[0], skins[5]) = (skins[5], skins[0]);
            if (skins.Count > 0) skins[0] = skins[0] with { mesh = deepRedTeen };
        }
        dressFramesLeft = DressFrames;
    }

    /// <summary>The look of skin i, or the default look for a number outside the table.</summary>
    public CharacterLook LookOf(int skin) => skin >= 0 && skin < skins.Count ? skins[skin].mesh : deepRedTeen;

    /// <summary>What skin i changes beyond its look; none for a number outside the table.</summary>
    public SkinTrait Traits(int skin) => skin >= 0 && skin < skins.Count ? skins[skin].traits : SkinTrait.None;

    /// <summary>Skin i's traits from the scene's table, or the built-in table in a scene without one.</summary>
    public static SkinTrait TraitsOf(int skin) => Instance?.Traits(skin) ?? SkinArt.TraitsOf(skin);

    /// <summary>Defenders wear the zone's look, or the banana opponents' while a skin with that trait is worn.</summary>
    public CharacterLook EnemyLook(int skin, int zone) =>
        Traits(skin).HasFlag(SkinTrait.BananaOpponents) ? bananaEnemySkin : enemyMeshes[Math.Clamp(zone, 0, enemyMeshes.Length - 1)];

    public void OnLateFrame()
    {
        if (dressFramesLeft <= 0) return;
        dressFramesLeft--;
        DressAll();
    }

    /// <summary>Puts the saved skin on every team-mate and the skin's opponents on every defender.</summary>
    public void DressAll()
    {
        int skin = SaveKeys.SelectedSkin.Get();
        int zone = GeneralUIScript.Instance?.currentZone ?? 0;
        found.Clear();
        Scene.FindAll(found);
        for (var i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (c.smr == null) continue;
            if (c is PlayerScript) CharacterArt.Dress(c.smr, LookOf(skin), SkinArt.MaterialFor(Traits(skin)));
            else if (Traits(skin).HasFlag(SkinTrait.BananaOpponents)) CharacterArt.Dress(c.smr, EnemyLook(skin, zone));
        }
        found.Clear();
    }
}
