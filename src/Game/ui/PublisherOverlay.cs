using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// Draws the desktop publisher's own screens over the game: the sponsor break that stands in for
/// a rewarded video, and the privacy note. Both swallow taps while they are up.
/// </summary>
public sealed class PublisherOverlay : Component, IFrameUpdate
{
    /// <summary>The screens, each built the first time it shows: most levels show neither.</summary>
    public SceneObject? breakCard, privacyCard;
    public UIText? breakSeconds, privacyBody, privacyPath;
    public UIImage? breakRing;
    private UIRect? _root;

    private const float CloseSize = 130f, CloseInset = 30f;

    public static void Install(Scene s)
    {
        var canvas = Canvas.Create(s, "PublisherCanvas", 100);
        canvas.Owner.AddComponent<PublisherOverlay>()._root = canvas.Rect;
    }

    /// <summary>The sponsor break's screen, built now if it has not shown yet.</summary>
    public SceneObject? BreakCard => breakCard ?? (_root is { } root ? BuildBreak(root) : null);

    /// <summary>The privacy note's screen, built now if it has not shown yet.</summary>
    public SceneObject? PrivacyCard => privacyCard ?? (_root is { } root ? BuildPrivacy(root) : null);

    private SceneObject BuildBreak(UIRect root)
    {
        var shade = UiKit.Blocker(root, "SponsorBreak", UiArt.Shade.WithAlpha(0.9f)).Rect()!;
        var card = UiKit.Panel(shade, "Card", UiKit.Center, Vector2.Zero, new Vector2(900f, 1100f), UiArt.Card, 48f).Rect()!;
        // Everything sits below the close button's row, so nothing runs under it.
        UiKit.Label(card, "Title", "SPONSOR BREAK", 88f, UiKit.Top, new Vector2(0f, 240f), new Vector2(800f, 120f), UiArt.CardText, outline: false).Localized();
        UiKit.Label(card, "Body", "A few seconds' pause, sponsored\nby the game itself.\nNo adverts, nothing sent anywhere.", 46f,
            UiKit.Top, new Vector2(0f, 420f), new Vector2(800f, 190f), UiArt.CardText, outline: false).Localized();
        var ring = UiKit.At(card, "Ring", UiKit.Top, new Vector2(0f, 710f), new Vector2(300f, 300f));
        UiKit.Image(ring, UiArt.CardInset, ImageShape.Ring).RingThickness = 30f;
        var front = UiKit.Image(UiKit.Fill(ring, "Fill"), UiArt.Secondary, ImageShape.Ring);
        front.RingThickness = 30f;
        front.FillMethod = FillMethod.Radial360;
        breakRing = front;
        breakSeconds = UiKit.Label(ring, "Seconds", "5", 150f, UiKit.Center, Vector2.Zero, new Vector2(220f, 180f), UiArt.CardText, outline: false);
        UiKit.Label(card, "Note", "Close it early and there is no reward.", 40f, UiKit.Bottom, new Vector2(0f, -80f), new Vector2(800f, 60f), UiArt.CardText.WithAlpha(0.7f), outline: false).Localized();
        // Top left of the card: no button of any screen under a break sits there, so a tap meant
        // for RETRY, TAP TO PLAY or the offers never ends a break early.
        var close = UiKit.Button(card, "Close", "", UiKit.TopLeft, new Vector2(CloseInset, CloseInset), new Vector2(CloseSize, CloseSize), UiArt.Pill, CloseBreak);
        close.Rect!.Pivot = UiKit.TopLeft;
        UiKit.Icon(close.Rect!, "X", UiIcons.Close, UiKit.Center, new Vector2(0f, -6f), 70f);
        shade.Owner.SetActive(false);
        // Under the privacy note whichever shows first.
        shade.Transform.SetSiblingIndex(0);
        // The shop has no localiser that hears of late labels.
        Localization.ApplyTo(shade.Owner);
        return breakCard = shade.Owner;
    }

    private SceneObject BuildPrivacy(UIRect root)
    {
        var pshade = UiKit.Blocker(root, "Privacy", UiArt.Shade.WithAlpha(0.9f)).Rect()!;
        var pcard = UiKit.Panel(pshade, "Card", UiKit.Center, Vector2.Zero, new Vector2(940f, 1000f), UiArt.Card, 48f).Rect()!;
        UiKit.Label(pcard, "Title", "PRIVACY", 88f, UiKit.Top, new Vector2(0f, 110f), new Vector2(800f, 120f), UiArt.CardText, outline: false).Localized();
        privacyBody = UiKit.Label(pcard, "Body", DesktopPublisher.PrivacyText, 40f, UiKit.Top, new Vector2(0f, 420f), new Vector2(860f, 380f), UiArt.CardText, outline: false).Localized();
        // The path shrinks on its own: a long home folder must not shrink the sentences with it.
        privacyPath = UiKit.Label(pcard, "Path", "", 36f, UiKit.Top, new Vector2(0f, 700f), new Vector2(860f, 120f), UiArt.CardText, outline: false);
        UiKit.Button(pcard, "Ok", "OK", UiKit.Bottom, new Vector2(0f, -110f), new Vector2(400f, 140f), UiArt.Secondary, ClosePrivacy, 64f).Localized();
        pshade.Owner.SetActive(false);
        Localization.ApplyTo(pshade.Owner);
        return privacyCard = pshade.Owner;
    }

    /// <summary>A long path broken at the folder nearest its middle, so it stays readable on a small window.</summary>
    public static string TwoLines(string path)
    {
        const int Long = 40;
        if (path.Length <= Long) return path;
        int mid = path.Length / 2, best = -1;
        for (var i = 1; i < path.Length - 1; i++)
            if (path[i] == '/' || path[i] == '\\')
                if (best < 0 || Math.Abs(i - mid) < Math.Abs(best - mid)) best = i;
        return best < 0 ? path : path[..best] + "\n" + path[best..];
    }

    private static DesktopPublisher? Desktop => Platform.Publisher as DesktopPublisher;

    private static void CloseBreak() => Desktop?.CloseBreak();
    private static void ClosePrivacy() => Desktop?.ClosePrivacySettings();

    public void OnFrame()
    {
        var pub = Desktop;
        bool showBreak = pub is { BreakShowing: true };
        (showBreak ? BreakCard : breakCard)?.SetActive(showBreak);
        if (showBreak && pub != null)
        {
            breakSeconds?.SetNumber(pub.BreakSecondsLeft);
            if (breakRing != null) breakRing.FillAmount = (float)pub.BreakFramesLeft / DesktopPublisher.BreakFrames;
        }
        bool showPrivacy = pub is { PrivacyShowing: true };
        var privacy = showPrivacy ? PrivacyCard : privacyCard;
        if (showPrivacy && privacy is { ActiveSelf: false } && privacyPath != null)
            privacyPath.Text = TwoLines(pub!.EventLogPath);
        privacy?.SetActive(showPrivacy);
    }
}
