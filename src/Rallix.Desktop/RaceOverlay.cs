/*
 * Shows a small text panel and bike pictures over a running race. Create builds the canvas, hangs
 * the component on it and hands it the text and the session; from then on Update rewrites the
 * whole text from the session's facade. It only reads the race and changes nothing in it.
 */
using System.Numerics;
using Engine.Math;
using Engine.Ui;
using Rallix.Race;

namespace Rallix.Desktop;

/// <summary>A plain debug read-out over the race until the game's windows exist: speed, progress, place and the result.</summary>
internal sealed class RaceOverlay : Engine.Scene.Behaviour
{
    Text _text = null!;

    public RaceSession Session { get; set; } = null!;

    public static RaceOverlay Create(Engine.Scene.Scene scene, RaceSession session)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "Race Overlay", 50);
        UiBuilder.CreatePanel(canvas.Transform, "Backdrop", new Color(0, 0, 0, 0.35f), new Vector2(0, 0), new Vector2(30, 30), new Vector2(620, 230)).Transform.SceneObject
            .GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        var text = UiBuilder.CreateText(canvas.Transform, "Readout", "", 46, new Vector2(0, 0), new Vector2(60, 45), new Vector2(580, 200), TextAnchor.UpperLeft);
        text.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        text.Outline = true;
        // the bike's icon and the next bike's silhouette, as rendered at start-up
        var bikes = Content.RallixContent.LoadOnce(session.Resources).Bikes.Entries;
        // The player's bike is recognised by its scene object's name, "Bike " plus the id. Without
        // a match this is null and the icon image gets no picture.
        var own = bikes.Find(b => "Bike " + b.Id == session.Facade.Player.BikeBehaviour.SceneObject.Name);
        // The first entry in list order that is not the player's; null when there is none, and the
        // second image is then left out.
        var next = bikes.Find(b => b != own);
        UiBuilder.CreateImage(canvas.Transform, "Icon", own?.Icon, Color.White, new Vector2(1, 0), new Vector2(-150, 140), new Vector2(240, 240));
        if (next?.IconBackground != null)
            UiBuilder.CreateImage(canvas.Transform, "Next", next.IconBackground, Color.White, new Vector2(1, 0), new Vector2(-150, 330), new Vector2(140, 140));
        var overlay = canvas.SceneObject.AddComponent<RaceOverlay>();
        // Update reads both values without a null check, so they must be set before its first
        // call.
        overlay._text = text;
        overlay.Session = session;
        return overlay;
    }

    protected override void Update()
    {
        var f = Session.Facade;
        // Metres per second to km/h: 10 becomes 36.
        var speed = f.Player.BikeBehaviour.Rigidbody.Velocity.Length() * 3.6f;
        var field = f.Bots.Count + 1;
        var status = !Session.Started ? "Hold SPACE or the mouse to ride"
            : Session.Finished ? $"{f.GameResult}  ({f.ResultPlace})" : $"Time {Session.RaceTime:0.0} s";
        _text.Value = $"Speed {speed:0} km/h\nProgress {f.CurrentProgress * 100:0} %\nPlace {CurrentPlace(f)}/{field}\n{status}";
    }

    /// <summary>1 + the bots ahead of the player on the track (or finished before it).</summary>
    static int CurrentPlace(GameFacade f)
    {
        // Once the result is decided its zero-based place is used, so later bot movement cannot
        // change the number shown.
        if (f.GameResult != GameResult.Undefined) return (int)f.ResultPlace + 1;
        var ahead = 0;
        // A tie does not count as ahead. With the player at 0.5 and unfinished bots at 0.6, 0.5
        // and 0.4, one is ahead and the place is 2.
        foreach (var bot in f.Bots) if (bot.Progress > f.CurrentProgress || bot.Complete) ahead++;
        return ahead + 1;
    }
}
