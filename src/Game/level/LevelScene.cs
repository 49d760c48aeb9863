/*
 * Builds the level's scene objects in one call: a Level object whose LevelScript is handed its
 * templates, the start platform, the Environment object, and the Wavy object with its rail
 * template. No field is laid out here. LevelScript.MakePlatforms later reads the templates and the
 * start platform from the fields filled in below, so Install has to come first.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The level builders: layout, surroundings, tutorial.</summary>
public static class LevelScene
{
    public static void Install(Scene s)
    {
        var level = s.CreateObject("Level").AddComponent<LevelScript>();
        level.platformPrefab = FieldTemplates.Platform;
        level.playerPrefab = CharacterArt.TeamMate;
        level.obesePrefab = SkinArt.HeavyTeamMate;
        level.enemyPrefab = OpponentArt.Defender;
        level.enemyTransforms = OpponentArt.Formations;
        level.smallObsTransforms = OpponentArt.SmallPatterns;
        level.bigObsTransforms = OpponentArt.BigPatterns;
        level.smallObsPrefab = OpponentArt.Fence;
        level.bigObsPrefab = OpponentArt.Wall;
        level.bridgePrefab = FieldTemplates.Bridge;
        level.coinPrefab = FieldTemplates.Coin;
        // The start platform is a live instance rather than a template: MakePlatforms takes it as
        // the first entry of plats and puts the first team-mate on it.
        level.initialCylinder = FieldTemplates.StartPlatform.Instantiate(Vector3.Zero, Quaternion.Identity).Transform;
        s.CreateObject("Environment").AddComponent<EnvScript>();
        s.CreateObject("Wavy").AddComponent<WavyStuff>().railPrefab = FieldTemplates.Rail;
    }
}
