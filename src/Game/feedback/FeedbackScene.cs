using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Pools of effects and sounds, haptics, floating texts, the coin burst.</summary>
public static class FeedbackScene
{
    public const int HitPool = 5;
    public const int BounceSplashPool = 3;
    public const int SoundSources = 8;

    public static void Install(Scene s)
    {
        var root = s.CreateObject("FX");
        var fx = root.AddComponent<FX>();
        root.AddComponent<Haptics>();
        root.AddComponent<PlusPointScript>();
        root.AddComponent<CoinAnimScript>();

        var pool = s.CreateObject("Effects", root.Transform).Transform;
        fx.hits = new SceneObject[HitPool];
        for (var i = 0; i < HitPool; i++) fx.hits[i] = EffectArt.Hit(s, pool, i);
        fx.bounceSplashes = new SceneObject[BounceSplashPool];
        for (var i = 0; i < BounceSplashPool; i++) fx.bounceSplashes[i] = EffectArt.BounceSplash(s, pool, i);
        fx.hit = EffectArt.MainHit(s, pool);
        fx.magicPoof = EffectArt.RevivePoof(s, pool);
        fx.stackHit = EffectArt.StackHit(s, pool);
        fx.powerUpgradeFX = EffectArt.PowerUpgrade(s, pool);

        var sounds = s.CreateObject("Sounds", root.Transform).Transform;
        fx.otherClips = SoundBank.Table;
        fx.whooshClip = SoundBank.Whoosh;
        fx.catchClip = SoundBank.Catch;
        fx.sources = new AudioSource[SoundSources];
        for (var i = 0; i < SoundSources; i++) fx.sources[i] = Source(s, sounds, "Source" + i, loop: false);
        fx.whooshSource = Source(s, sounds, "Whoosh", loop: false);
        fx.runSource = Source(s, sounds, "Run", loop: true);
        fx.runSource.Clip = SoundBank.RunLoop;

        AttachConfetti(s);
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
        desktop.Transform.SetSiblingIndex(0);
        phone.Transform.SetSiblingIndex(1);
    }
}
