/*
 * Kills a RagdollPuppet above a ground box and checks that its target body falls over with it,
 * then returns to its exact local pose once the puppet is set alive again.
 */
using System.Numerics;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class RagdollTests
{
    [Fact]
    public void A_killed_puppet_topples_onto_the_ground_and_the_body_follows_until_it_is_alive_again()
    {
        using var s = new EmptyScene();
        var ground = s.Scene.CreateObject("ground");
        // The centre is lowered by half the height, which puts the top face at y = 0.
        ground.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40), Center = new Vector3(0, -0.5f, 0) });
        var character = s.Scene.CreateObject("character");
        var body = s.Scene.CreateObject("body", character.Transform).Transform;
        var puppet = s.Scene.CreateObject("puppet", character.Transform).AddComponent(new RagdollPuppet { Target = body, BodyLayer = 9 });
        s.Frames(3);
        Assert.Equal(Vector3.Zero, body.LocalPosition);

        puppet.Kill();
        s.Frames(180);
        Assert.True(puppet.IsLimp);
        // The body's own up axis in world space; a Y below 0.5 means it leans more than 60 degrees
        // from upright.
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        Assert.True(up.Y < 0.5f, $"still standing: up {up}");
        Assert.InRange(body.Position.Y, -0.2f, 0.6f);

        puppet.SetAlive(PuppetMode.Disabled);
        s.Frames(1);
        Assert.Equal(Vector3.Zero, body.LocalPosition);
        Assert.Equal(Quaternion.Identity, body.LocalRotation);
    }
}
