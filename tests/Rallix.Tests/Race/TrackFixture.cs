/*
 * Gives the race tests a small headless world: a ground slab, bikes spawned on request and frames
 * run by hand. The bike entry and the silent sounds are loaded once and shared by all fixtures,
 * while the scene, the host and the bike template belong to one fixture. Disposing the fixture
 * disposes the host.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Physics;
using Engine.Scene;
using Rallix.Content;
using Rallix.Data;
using Rallix.Race;

namespace Rallix.Tests.Race;

/// <summary>A flat static ground at y = 0 and vehicles from the shipped first bike, stepped one physics step per frame.</summary>
public sealed class TrackFixture : IDisposable
{
    public static readonly BikeEntry Bike = ContentReader.FromDirectory(Path.Combine(AppContext.BaseDirectory, "content")).ReadBikes().Entries[0];
    static readonly RaceSounds Sounds = RaceSounds.Silent();
    readonly ObjectTemplate _bike = BikeTemplates.Race(Bike, Sounds);

    public TrackFixture(int seed = 3)
    {
        Scene = new Scene(seed) { ThrowOnCallbackException = true };
        Host = new HeadlessHost(Scene, RaceWorld.Step);
        var ground = Scene.CreateObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(400, 1, 2000);
        // The slab is 1 thick, so a centre at -0.5 puts its top at y 0. Along z it reaches from
        // -100 to 1900.
        box.Center = new Vector3(0, -0.5f, 900);
    }

    public Scene Scene { get; }
    public HeadlessHost Host { get; }

    /// <summary>Road points along +z from 0 to <paramref name="length"/>, every 10 m.</summary>
    public static Vector3[] Straight(float length = 400) =>
        Enumerable.Range(0, (int)(length / 10) + 1).Select(i => new Vector3(0, 0, i * 10f)).ToArray();

    public BikeBehaviour Spawn(Vector3 position, bool player = false)
    {
        var bike = Scene.Instantiate(_bike, position, Quaternion.Identity).GetComponent<BikeBehaviour>()!;
        // The marker is all that tells a player's bike from a bot's here; both come from the same
        // template.
        bike.PlayerMarker.SetActive(player);
        return bike;
    }

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}
