using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The per-scene holder of the skin table and the language; skins come with the shop.</summary>
public sealed class CustomStatic : Component
{
    public static CustomStatic? Instance;

    static CustomStatic() => Scenes.RegisterStaticReset(() => Instance = null);

    protected override void OnCreated() => Instance = this;

    /// <summary>Language index; 0 is English.</summary>
    public int lindx;
    /// <summary>A language other than English: no praise words, texts left to the translations.</summary>
    public bool international;
    /// <summary>The medium-rectangle panel; while it is up a tap does not start play.</summary>
    public SceneObject? mrec;

    /// <summary>Nothing to dress until the shop's skins exist; safe to call every level.</summary>
    public void SetSkin() { }
}
