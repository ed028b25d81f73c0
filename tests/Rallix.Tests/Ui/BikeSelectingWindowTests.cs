/*
 * Drives the bike selection window through its icon strip, its unlock button and its 3D preview. A
 * test shows the window, hands it a user record and the selected bike with SetView, then reads the
 * widgets or clicks one. That order is required, because SetView throws before the first Show.
 * Clicks are polled through BuyBike and GetSelection, which stop reporting a press once it has
 * been read and a frame has passed.
 */
using Engine.Rendering;
using Rallix.Data;
using Rallix.Ui;

namespace Rallix.Tests.Ui;

public sealed class BikeSelectingWindowTests
{
    /// <summary>bike0 owned, bike1 opened (waiting for a video), bike2 closed.</summary>
    static UserData Record() => new()
    {
        CurrentBike = "bike0",
        OpenedBikes = [new OpenedBikeData { BikeId = "bike0", Bought = true }, new OpenedBikeData { BikeId = "bike1", Bought = false }],
    };

    /// <summary>
    /// Folds the three flags of a slot into one string so that a whole strip compares in one
    /// assertion: an unlocked slot with the ad icon and the attention mark gives "open ad
    /// attention".
    /// </summary>
    static string Slot(BikeIconWidget icon) =>
        $"{(icon.Locked.ActiveSelf ? "locked" : "open")}{(icon.AdIcon.ActiveSelf ? " ad" : "")}{(icon.Attention.ActiveSelf ? " attention" : "")}";

    [Fact]
    public void The_strip_shows_owned_opened_and_closed_bikes_each_their_own_way()
    {
        using var world = new ScreensWorld();
        var window = world.Window<BikeSelectingWindow>();
        window.Show();
        window.SetView(Record(), "bike0");

        // The list is a snapshot: the refresh below needs the old icons at hand to prove that they
        // were destroyed.
        var slots = window.Icons.ToList();
        Assert.Equal(["bike0", "bike1", "bike2"], slots.Select(s => s.Value));
        Assert.Equal(["open", "open ad attention", "locked"], slots.Select(s => Slot(s.Key)));
        // The owned bike alone shows its Icon; the opened and the closed one show their
        // IconBackground.
        Assert.Same(world.Bikes.GetData("bike0")!.Icon, slots[0].Key.Icon.Sprite);
        Assert.Same(world.Bikes.GetData("bike1")!.IconBackground, slots[1].Key.Icon.Sprite);
        Assert.Same(world.Bikes.GetData("bike2")!.IconBackground, slots[2].Key.Icon.Sprite);

        // a refresh rebuilds the strip
        window.SetView(Record(), "bike0");
        // Liveness is read after a frame has run. Three children then mean the new strip replaced
        // the old one, as six would if it had been added.
        world.Frames();
        Assert.All(slots, s => Assert.False(s.Key.IsAlive));
        Assert.Equal(3, window.Widget.IconsContent.Transform.ChildCount);
    }

    [Fact]
    public void An_owned_bike_hides_the_unlock_and_an_opened_one_shows_it_over_a_black_preview()
    {
        using var world = new ScreensWorld();
        var window = world.Window<BikeSelectingWindow>();
        window.Show();
        window.SetView(Record(), "bike0");
        Assert.False(window.Widget.AdButton.SceneObject.ActiveSelf);
        Assert.NotSame(window.Widget.BlackMaterial, window.Preview!.RenderObject!.GetComponentInChildren<MeshRenderer>()!.Material);
        Assert.Equal(Ui3DObjectsViewLayer, window.Preview.RenderObject.Layer);

        // The same window is reused, so the unlock button and the black material must change with
        // the selection and not only on Show.
        window.SetView(Record(), "bike1");
        Assert.True(window.Widget.AdButton.SceneObject.ActiveSelf);
        Assert.True(window.Widget.AdButton.Interactable, "a video is loaded");
        // Each mesh renderer of the model has to use the very same black material, or part of a
        // bike that is not owned yet would show its colours.
        Assert.All(window.Preview.RenderObject!.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(window.Widget.BlackMaterial, r.Material));
        world.Click(window.Widget.AdClickControllButton);
        Assert.True(window.BuyBike(out var id));
        Assert.Equal("bike1", id);
        world.Frames();
        Assert.False(window.BuyBike(out _), "the unlock press reads once");
    }

    const int Ui3DObjectsViewLayer = VuziRoru.Ui.Ui3DObjectsView.Layer;

    [Fact]
    public void Without_a_loaded_video_the_unlock_button_shows_but_cannot_be_pressed()
    {
        using var world = new ScreensWorld(adLoaded: false);
        var window = world.Window<BikeSelectingWindow>();
        window.Show();
        window.SetView(Record(), "bike1");
        Assert.True(window.Widget.AdButton.SceneObject.ActiveSelf);
        Assert.False(window.Widget.AdButton.Interactable);
        // The click is sent although the button is not interactable, which shows that the missing
        // video blocks the purchase and not just the look of the button.
        world.Click(window.Widget.AdClickControllButton);
        Assert.False(window.BuyBike(out _));
    }

    [Fact]
    public void A_tap_on_an_icon_is_reported_once_with_its_bike()
    {
        using var world = new ScreensWorld();
        var window = world.Window<BikeSelectingWindow>();
        window.Show();
        window.SetView(Record(), "bike0");
        Assert.False(window.GetSelection(out var none));
        Assert.Equal("", none);
        // bike2 is the closed one in Record, so this also shows that a locked icon still reports
        // its tap.
        var closed = window.Icons.First(s => s.Value == "bike2").Key;
        world.Click(closed.Button);
        Assert.True(window.GetSelection(out var id));
        Assert.Equal("bike2", id);
        world.Frames();
        Assert.False(window.GetSelection(out id));
        Assert.Equal("", id);
    }

    [Fact]
    public void The_preview_lives_while_shown_turns_a_quarter_in_two_seconds_and_is_rebuilt_by_the_next_show()
    {
        using var world = new ScreensWorld();
        var window = world.Window<BikeSelectingWindow>();
        Assert.Throws<InvalidOperationException>(() => window.SetView(Record(), "bike0"));
        window.Show();
        var first = window.Preview!;
        // A second Show while the window is open must keep the preview, otherwise the raw image
        // could be left on the texture of a replaced one.
        window.Show();
        Assert.Same(first, window.Preview);
        Assert.Same(first.RenderTexture, window.Widget.RawImage.Texture);
        Assert.Equal(1024, first.RenderTexture.Width);
        // The camera is moved 300 along Z from where its template puts it; the result is compared
        // to three decimals.
        Assert.Equal(300, first.Camera.Transform.Position.Z - CameraZ(world), 3);

        window.SetView(Record(), "bike0");
        var bike = first.RenderObject!;
        var start = bike.Transform.Rotation;
        // Runs two seconds' worth of frames. The world steps before UpdateRotation so that each
        // call has a new frame time to work with.
        for (var i = 0; i < 2f / ScreensWorld.Frame; i++)
        {
            world.Frames();
            window.UpdateRotation();
        }
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 90° gives about 0.707. Its sign is dropped because q and -q are the same rotation.
        var turned = System.Numerics.Quaternion.Dot(start, bike.Transform.Rotation);
        // a quarter turn: cos(45°) between the two rotations
        Assert.Equal(MathF.Cos(MathF.PI / 4), MathF.Abs(turned), 3);

        window.Hide();
        // The texture is let go at once, whereas the camera and the bike are checked a frame
        // later, when their destruction has taken effect.
        Assert.Null(window.Widget.RawImage.Texture);
        world.Frames();
        Assert.False(first.Camera.IsAlive);
        Assert.False(bike.IsAlive);
        window.Show();
        Assert.NotSame(first, window.Preview);
        Assert.NotSame(first.RenderTexture, window.Preview!.RenderTexture);
    }

    /// <summary>
    /// Reads the template's own Z from a fresh instance, so the expected offset does not depend on
    /// where the template's camera stands.
    /// </summary>
    static float CameraZ(ScreensWorld world) =>
        world.Scene.Instantiate(world.Templates.GetTemplate(VuziRoru.Ui.Ui3DObjectsView.CameraTemplateKey)!).Transform.Position.Z;
}
