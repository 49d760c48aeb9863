using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Builds the scenes by name. The main scene is built afresh for every level and retry.</summary>
public static class GameScenes
{
    public const string Main = "MainScene";
    public const string Shop = "ShopScene";

    public static void Register()
    {
        Scenes.Register(Main, BuildMain);
        Scenes.Register(Shop, ShopScene.Build);
    }

    private static void BuildMain(Scene s) => s.Build(() =>
    {
        // Every manager is created before any of them sees its first frame.
        CameraScene.Install(s);
        FeedbackScene.Install(s);
        UiScene.Install(s);
        LevelScene.Install(s);
        TeamScene.Install(s);
        OpponentsScene.Install(s);
        var gm = s.CreateObject("GCM");
        gm.AddComponent<NavMeshSurface>();
        gm.AddComponent<OnBoardScript>();
        gm.AddComponent<LineRenderer>();
        gm.AddComponent<GCM>();
        return gm;
    });
}
