/*
 * Instantiates the vehicle templates and the keyed race templates in a test scene and checks that
 * the parts the race reads are present and joined up. The vehicle test compares each instance with
 * the tuning its template came from, then runs the scene briefly to hear the idle sound. The keyed
 * test goes through the template registry instead, as a lookup by name does.
 */
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Rallix.Content;
using Rallix.Race;
using VuziRoru.Data;

namespace Rallix.Tests.Race;

/// <summary>Every vehicle template carries what the race relies on; the keyed templates are registered.</summary>
public class TemplateTests
{
    [Fact]
    public void Every_bike_and_the_police_car_are_complete_vehicles_on_the_vehicle_layer()
    {
        using var t = new TrackFixture();
        var sounds = RaceSounds.Silent();
        var entries = Rallix.Data.ContentReader.FromDirectory(Path.Combine(AppContext.BaseDirectory, "content")).ReadBikes().Entries;
        // The police car is not one of the bike entries, so it is appended with its own tuning and
        // goes through the same checks as the bikes.
        var templates = entries.Select(e => (Template: BikeTemplates.Race(e, sounds), e.Tuning)).Append((PoliceCarTemplate.Create(sounds), PoliceCarTemplate.Tuning));
        var x = 0f;
        foreach (var (template, tuning) in templates)
        {
            // x grows by 10 before each use, so the vehicles stand 10 m apart and don't push each
            // other when the frames run.
            var root = t.Scene.Instantiate(template, new System.Numerics.Vector3(x += 10, 0, 10), System.Numerics.Quaternion.Identity);
            var bike = root.GetComponent<BikeBehaviour>()!;
            Assert.Equal(AnimationTrigger.VehicleLayer, root.Layer);
            Assert.NotNull(root.GetComponent<Collider>());
            // Physics and game code have to work on one and the same body, so identity is checked
            // and not just presence.
            Assert.Same(root.GetComponent<RigidBody>(), bike.Rigidbody);
            Assert.Equal(tuning.Mass, bike.Rigidbody.Mass);
            Assert.Equal((tuning.Force, tuning.MaxSpeed, tuning.SidewaysFriction), (bike.Force, bike.MaxSpeed, bike.SidewaysFriction));
            Assert.False(bike.PlayerMarker.ActiveSelf);
            Assert.NotEmpty(bike.ParticleSystems);
            Assert.NotNull(bike.bikePow);
            Assert.NotNull(bike.Visual.SceneObject.GetComponentInChildren<MeshRenderer>());
            // The root stands at y 0, so this world height is also the crown's height above the
            // ground.
            Assert.True(bike.CrownTransform.Position.Y > 1.5f);
            Assert.All(new[] { bike.engineSound, bike.startSound, bike.screechSound, bike.obstacleSound, bike.impactSound! }, s => Assert.NotNull(s.Clip));
            Assert.IsType<Animator>(bike.BikeAnimator);
        }
        t.Frames(2);
        Assert.All(t.Scene.FindAll<BikeBehaviour>(), b => Assert.True(b.startSound.IsPlaying, "the idle sound plays before the start"));
    }

    [Theory]
    [InlineData("PoliceCar")]
    [InlineData("Crown")]
    [InlineData("Ui3dCamera")]
    [InlineData("Camera")]
    [InlineData("VirtualCameras")]
    public void The_race_templates_are_registered(string key)
    {
        var db = new TemplateDb();
        RallixContent.RegisterTemplates(db, RaceSounds.Silent());
        using var t = new TrackFixture();
        // Single fails when the key is missing and also when it is registered twice.
        var template = Assert.Single(db.Entries, e => e.Id == key).Template!;
        var instance = t.Scene.Instantiate(template);
        Assert.True(instance.IsAlive);
        if (key == "Ui3dCamera") Assert.NotNull(instance.GetComponentInChildren<Camera>()!.TargetTexture);
        if (key == "VirtualCameras") Assert.Equal(2, instance.GetComponent<VirtualCameras>()!.Cameras.Length);
    }
}
