/*
 * Checks the quad that SpriteRenderer builds: the test sets Size and reads the result back through
 * the MeshRenderer on the same object.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SpriteRendererTests
{
    [Fact]
    public void Sprite_is_a_quad_of_its_size_facing_the_camera_and_follows_resizes()
    {
        using var world = new EngineFixture();
        var obj = world.Scene.CreateObject("Sign");
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(2, 4);
        var renderer = obj.GetComponent<MeshRenderer>()!;
        Assert.Equal(new Vector3(-1, -2, 0), renderer.Mesh!.BoundsMin);
        Assert.Equal(new Vector3(1, 2, 0), renderer.Mesh.BoundsMax);
        Assert.All(renderer.Mesh.Normals.ToArray(), n => Assert.Equal(-Vector3.UnitZ, n));

        // The quad is centred on the origin, so a height of 6 puts its top edge at 3.
        sprite.Size = new Vector2(2, 6);
        Assert.Equal(3, renderer.Mesh.BoundsMax.Y);
    }
}
