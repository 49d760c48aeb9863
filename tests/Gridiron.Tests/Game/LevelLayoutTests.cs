using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

public sealed class LevelLayoutTests
{
    [Fact]
    public void Smoke()
    {
        var scene = FieldFixture.Load(5, 3);
        var level = LevelScript.inst!;
        Assert.Equal(3, level.plats.Count);
        Assert.True(GCM.inst!.players.Count > 2);
        scene.Dispose();
    }
}
