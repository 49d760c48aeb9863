/*
 * Builds the objects that the play code's feedback runs on, once per scene, through Install. It
 * makes an FX object carrying the effect and sound pools, hangs the confetti rigs on the camera,
 * and lays out a canvas for the floating texts and the coin burst. Nothing is played here: FX,
 * PlusPointScript and CoinAnimScript use what was built. PlusPointScript collects its texts from
 * its child objects on the first frame, whereas FX gets its pools through its fields.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Pools of effects and sounds, haptics, floating texts, the coin burst.</summary>
public static class FeedbackScene
{
    /// <summary>
    /// FX takes pool members in turn, so a sixth hit restarts the first even if it is still
    /// showing.
    /// </summary>
    public const int HitPool = 5;
    public const int BounceSplashPool = 3;
    /// <summary>
    /// A ninth sound started while eight play takes over the oldest source and cuts it off.
    /// </summary>
    public const int SoundSources = 8;
    public const int FloatingTexts = 6;
    /// <summary>Above every screen: coins fly over the complete screen.</summary>
    public const int CanvasOrder = 100;

    // Named once: every level builds the same pools.
    private static readonly string[] SourceNames = Names("Source", SoundSources);
    private static readonly string[] PlusNames = Names("Plus", FloatingTexts);

    /// <summary>
    /// Numbers from 0: "Plus" with 6 gives Plus0 to Plus5.
    /// </summary>
    private static string[] Names(string prefix, int count)
    {
        var names = new string[count];
        for (var i = 0; i < count; i++) names[i] = prefix + i;
        return names;
    }

    /// <summary>
    /// The scene must already hold its CamScript, or the level gets no confetti.
    /// </summary>
    public static void Install(Scene s)
    {
        var root = s.CreateObject("FX");
        var fx = root.AddComponent<FX>();
        root.AddComponent<Haptics>();

        var pool = s.CreateObject("Effects", root.Transform).Transform;
        // FX wraps its counter at the array's length and uses the slot unchecked, so every slot
        // has to be filled.
        fx.hits = new SceneObject[HitPool];
        for (var i = 0; i < HitPool; i++) fx.hits[i] = EffectArt.Hit(s, pool, i);
        fx.bounceSplashes = new SceneObject[BounceSplashPool];
        for (var i = 0; i < BounceSplashPool; i++) fx.bounceSplashes[i] = EffectArt.BounceSplash(s, pool, i);
        fx.hit = EffectArt.MainHit(s, pool);
        fx.magicPoof = EffectArt.RevivePoof(s, pool);
        fx.stackHit = EffectArt.StackHit(s, pool);
        fx.powerUpgradeFX = EffectArt.PowerUpgrade(s, pool);
        fx.lossMark = LossMark(s, pool);

        var sounds = s.CreateObject("Sounds", root.Transform).Transform;
        // Callers pick these clips by index, as the stack hit does with 3, so the table's order
        // matters.
        fx.otherClips = SoundBank.Table;
        fx.whooshClip = SoundBank.Whoosh;
        fx.catchClip = SoundBank.Catch;
        fx.sources = new AudioSource[SoundSources];
        for (var i = 0; i < SoundSources; i++) fx.sources[i] = Source(s, sounds, SourceNames[i], loop: false);
        fx.whooshSource = Source(s, sounds, "Whoosh", loop: false);
        fx.runSource = Source(s, sounds, "Run", loop: true);
        // Set once here because PlayRun only starts and stops this source; the whoosh source gets
        // its clip at each play.
        fx.runSource.Clip = SoundBank.RunLoop;

        AttachConfetti(s);
        BuildCanvas(s);
    }

    // Never written after it is made, so every level's mark shares it.
    private static readonly Material LossMarkMaterial = new("LossMark", Palette.Danger) { Unlit = true };

    private static SceneObject LossMark(Scene s, Transform parent)
    {
        var o = s.CreateObject("LossMark", parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = CharacterArt.RingMesh;
        r.Material = LossMarkMaterial;
        // Hidden until FX's loss routine places, scales and shows it, then hides it again.
        o.SetActive(false);
        return o;
    }

    private static AudioSource Source(Scene s, Transform parent, string name, bool loop)
    {
        var src = s.CreateObject(name, parent).AddComponent<AudioSource>();
        src.Loop = loop;
        return src;
    }

    // The camera carries one rig per platform: child 0 on a desktop, child 1 on a phone.
    private static void AttachConfetti(Scene s)
    {
        var cam = s.FindFirst<CamScript>();
        if (cam == null) return;
        var desktop = EffectArt.ConfettiRig(s, cam.Transform, "Confetti");
        var phone = EffectArt.ConfettiRig(s, cam.Transform, "ConfettiAndroid");
        // PlayCamConfetti finds the rig by child index. Index 0 is filled first, as a later insert
        // there would push the phone's rig on from 1.
        desktop.Transform.SetSiblingIndex(0);
        phone.Transform.SetSiblingIndex(1);
    }

    private static void BuildCanvas(Scene s)
    {
        var canvas = Canvas.Create(s, "FeedbackCanvas", CanvasOrder);

        var texts = UIRect.Create("PlusPoints", canvas).Stretch();
        texts.Owner.AddComponent<PlusPointScript>();
        // All rest at one spot: PlusPointScript reads it from the first text and sends each one
        // back there. Every child here needs a UIText.
        for (var i = 0; i < FloatingTexts; i++)
        {
            // Resting just above the top edge, out of sight.
            var r = UIRect.Create(PlusNames[i], texts).Place(new Vector2(0.5f, 0), new Vector2(0, -200), new Vector2(600, 140), new Vector2(0.5f, 0.5f));
            var t = r.Owner.AddComponent<UIText>();
            t.FontSize = 96;
            t.Color = Rgba.White;
            t.Outline = true;
            t.OutlineWidth = 6;
            t.Shadow = true;
            t.Alpha = 0;
        }

        var burst = UIRect.Create("CoinBurst", canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var anim = burst.Owner.AddComponent<CoinAnimScript>();
        anim.soloPrefab = CoinImage;
        // Where the coin counter sits; the screens point endRT at their own counter.
        anim.endRT = UIRect.Create("CoinTarget", canvas).Place(new Vector2(1, 0), new Vector2(-150, 110), new Vector2(80, 80), new Vector2(0.5f, 0.5f));
    }

    /// <summary>One burst coin: a gold disc with a darker rim.</summary>
    public static readonly Template CoinImage = new("CoinImage", s =>
    {
        var o = s.CreateObject("Coin");
        o.AddComponent<UIRect>().SizeDelta = new Vector2(84, 84);
        var rim = o.AddComponent<UIImage>();
        rim.Shape = ImageShape.Circle;
        rim.Color = Palette.CoinDark;
        var face = s.CreateObject("Face", o.Transform);
        // Inset 9 on each side, the face is 66 wide in the 84 disc, which leaves the rim showing.
        face.AddComponent<UIRect>().Stretch(9, 9, 9, 9);
        var img = face.AddComponent<UIImage>();
        img.Shape = ImageShape.Circle;
        img.Color = Palette.Coin;
        // On the root beside the UIRect, because PlayAnim looks for both on the coin itself.
        o.AddComponent<CoinAnimSoloScript>();
        return o;
    });
}
