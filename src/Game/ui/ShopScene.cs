using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The shop's own scene: a camera on the previews (the character, the heavy character, the ball
/// items), confetti, the shop canvas and the publisher's screens.
/// </summary>
public static class ShopScene
{
    // The previews stand in the band between the title and the page tabs. The camera looks down
    // a little, so that band is seen level and the character shows its face, not its chin.
    private const float CameraDistance = 15.5f;
    private const float CameraFov = 40f;
    private const float CameraPitch = 12f;
    private const float PreviewHeight = 3f;
    private static readonly Vector3 PreviewFeet = new(0f, PreviewHeight - 1.1f, 0f);
    private static readonly Vector3 ItemCentre = new(0f, PreviewHeight, 0f);
    private const float ItemScale = 4.2f;
    // Facing the camera, turned a little so the build reads.
    private const float PreviewYaw = 200f;
    private static readonly Vector3 HeavyDrop = new(0f, -0.3f, 0f);

    private static Material? _itemMat;

    public static void Build(Scene s) => s.Build(() =>
    {
        var cam = s.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, PreviewHeight, -CameraDistance);
        cam.Transform.LookAt(new Vector3(0f, PreviewHeight - CameraDistance * MathF.Tan(CameraPitch * MathX.Deg2Rad), 0f));
        cam.AddComponent(new Camera { FieldOfView = CameraFov });
        var sun = s.CreateObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(40, -30, 0);
        sun.AddComponent<DirectionalLight>();

        var skinModel = s.CreateObject("SkinModel", PreviewFeet);
        skinModel.Transform.LocalEulerAngles = new Vector3(0, PreviewYaw, 0);
        var (_, torso, _, helmet) = CharacterArt.BuildBody(s, skinModel.Transform, SkinArt.DeepRedTeen.Jersey, SkinArt.DeepRedTeen.Helmet);

        // The heavy build stands lower on its shorter legs.
        var obese = s.CreateObject("ObeseModel", PreviewFeet + HeavyDrop);
        obese.Transform.LocalEulerAngles = new Vector3(0, PreviewYaw, 0);
        var (_, heavyTorso, _, _) = CharacterArt.BuildBody(s, obese.Transform, SkinArt.DeepRedTeen.Jersey, SkinArt.DeepRedTeen.Helmet);
        CharacterArt.Dress(heavyTorso, SkinArt.Looks[SkinArt.HeavySkin]);
        obese.SetActive(false);

        var items = s.CreateObject("ItemsModel", ItemCentre);
        items.Transform.LocalScale = new Vector3(ItemScale);
        items.Transform.LocalEulerAngles = new Vector3(-15, 0, 0);
        _itemMat ??= new Material("ShopBall", Rgba.White);
        for (var i = 0; i < BallArt.ItemCount; i++)
        {
            var r = s.CreateObject("Item" + i, items.Transform).AddComponent<MeshRenderer>();
            r.Mesh = BallArt.ItemModel(i);
            r.Material = _itemMat;
        }

        var confetti = EffectArt.ConfettiRig(s, cam.Transform, "Confetti");
        confetti.Transform.LocalPosition = new Vector3(0f, 2f, 8f);

        var canvas = Canvas.Create(s, "ShopCanvas");
        canvas.Owner.AddComponent<CustomStatic>();
        var shop = ShopLayout.Build(canvas.Rect);
        shop.smr = torso;
        shop.futbolHelmet = helmet;
        shop.skinModel = skinModel.Transform;
        shop.obeseModel = obese;
        shop.itemsModel = items.Transform;
        shop.confetti = confetti.Transform;
        shop.ballerMat = SkinArt.BallerMat;
        shop.lowpolyColorsMat = CharacterArt.BodyMaterial;

        PublisherOverlay.Install(s);
        return shop;
    });
}
