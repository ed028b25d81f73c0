/*
 * Builds a spline road with a box riding along it and connects cameras, effects, animations and
 * music to the keyboard. Setup creates the parts, then gives references to them to MediaKeys,
 * which polls the input and writes the status text in its Update. Rider moves the box by distance
 * along the spline and publishes its speed; MusicInTurn starts the next track when its source
 * falls silent or when MediaKeys asks for it. Sounds and music come from one shared DemoMedia
 * bank. Cameras and effects are addressed by index, so the order in which they are listed must
 * match the key handling.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Cameras;
using Engine.Diagnostics;
using Engine.Effects;
using Engine.Input;
using Engine.Math;
using Engine.Rendering;
using Engine.Scene;
using Engine.Splines;
using Engine.Ui;

namespace Rallix.Demos;

/// <summary>
/// Media and motion: a spline drawn as a road with a box riding it (engine sound pitched by its speed, exhaust
/// smoke), two virtual cameras switched with the arrow keys, effects and animations on keys, and the three music
/// tracks played in turn.
/// </summary>
public sealed class MediaDemo : IDemo
{
    const float RoadWidth = 7f;

    public string Name => "media";
    public string Description => "spline road, riding box, virtual cameras (arrows), particles (P F C S), animator (U, R held), music in turn (N next, M mute, W write WAVs, K screenshot)";

    public void Setup(Scene scene, DemoContext context)
    {
        var settings = RenderSettings.Of(scene);
        settings.LightDirection = new Vector3(-0.4f, -0.8f, 0.35f);
        settings.AmbientColor = new Color(0.5f, 0.52f, 0.62f);
        settings.FogColor = new Color(0.78f, 0.84f, 0.93f);
        settings.FogDensity = 0.006f;
        settings.SkyColor = new Color(0.32f, 0.55f, 0.9f);

        var bank = DemoMedia.Default;
        var spline = BuildRoad(scene);
        // Lies at y -0.6, under the road, whose control points have no y below 0.
        MeshRenderer.Add(scene.CreateObject("Ground"), Mesh.Box(600f, 0.2f, 600f), new Material(new Color(0.33f, 0.56f, 0.26f)))
            .Transform.Position = new Vector3(0, -0.6f, 60f);

        var box = BuildRider(scene, bank);
        var rider = box.AddComponent<Rider>();
        rider.Road = spline;

        var main = scene.CreateObject("Main Camera");
        var camera = main.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FarClip = 800f;
        main.AddComponent<CameraBrain>().DefaultBlend = 0.8f;

        var chase = scene.CreateObject("Chase Camera").AddComponent<VirtualCamera>();
        chase.Follow = box.Transform;
        chase.LookAt = box.Transform;
        // The offset is taken in the box's own space, so z -8 stays behind the box as it turns
        // through the bends.
        chase.FollowSpace = CameraFollowSpace.Target;
        chase.FollowOffset = new Vector3(0f, 3.2f, -8f);
        chase.Damping = new Vector3(0.25f);
        chase.TrackedObjectOffset = new Vector3(0f, 1f, 4f);
        chase.AimDamping = 0.08f;
        chase.FieldOfView = 62f;
        var high = scene.CreateObject("High Camera").AddComponent<VirtualCamera>();
        high.Follow = box.Transform;
        high.LookAt = box.Transform;
        high.FollowOffset = new Vector3(16f, 14f, -10f);
        high.Damping = new Vector3(0.6f);
        high.FieldOfView = 48f;
        // The chase camera starts ahead, which must agree with index 0 in the Cameras array below:
        // MediaKeys rewrites priorities only when its index changes.
        high.Priority = 0;
        chase.Priority = 1;

        var effects = BuildEffects(scene);
        var music = scene.CreateObject("Music");
        // No track is started here. The player finds its source silent in its first Update and
        // begins with the first one.
        var player = music.AddComponent<MusicInTurn>();
        player.Tracks = bank.Music;
        player.Source = music.AddComponent<AudioSource>();
        player.Source.Group = AudioGroup.Music;
        player.Source.Volume = 0.8f;

        // Comes last because it needs the parts built above, and its Update uses these references
        // without null checks.
        var keys = scene.CreateObject("Media Keys").AddComponent<MediaKeys>();
        keys.Cameras = [chase, high];
        keys.Effects = effects;
        keys.Rider = rider;
        keys.Music = player;
        keys.Bank = bank;
        keys.Status = BuildHud(scene);
    }

    /// <summary>
    /// Returns the spline for Rider to travel on, after laying the asphalt and the two edge lines
    /// along the same curve, so that the ride and the drawn road agree.
    /// </summary>
    static SplineComponent BuildRoad(Scene scene)
    {
        var spline = scene.CreateObject("Road Spline").AddComponent<SplineComponent>();
        Vector3[] points =
        [
            new(0, 0, 0), new(4, 0, 30), new(22, 1, 55), new(48, 3, 62), new(70, 2, 85), new(66, 0, 118),
            new(40, 0.5f, 135), new(12, 1, 150), new(-10, 3, 175), new(-8, 2, 205), new(15, 0, 225),
        ];
        spline.SetPoints(Array.ConvertAll(points, p => new SplinePoint(p)));
        spline.SampleRate = 16;
        spline.Visible = true;
        spline.LineColor = new Color(1f, 0.85f, 0.1f);
        // The walk below reads the finished curve, so the points and the sample rate have to be
        // set and built first.
        spline.Rebuild(forceUpdateAll: true);

        // the road ribbon follows the curve a metre at a time
        var curve = spline.Spline;
        var centre = new List<Vector3>();
        var ups = new List<Vector3>();
        // Here p is a fraction of the curve from 0 to 1. The sample is stored before the end test,
        // so the last point of the road is included. Positions and up vectors are added in pairs,
        // because the edge loop reads both lists with one index.
        for (var p = 0d; ; p = curve.Travel(p, 1f))
        {
            var s = curve.Evaluate(p);
            centre.Add(s.Position);
            ups.Add(s.Up);
            if (p >= 1d) break;
        }
        // the road sits just under the curve so the curve's own line shows along its middle
        var asphalt = new Material(new Color(0.27f, 0.28f, 0.31f)) { Name = "asphalt" };
        MeshRenderer.Add(scene.CreateObject("Road"), Mesh.Ribbon(centre.Select(c => c - new Vector3(0, 0.06f, 0)).ToList(), RoadWidth, ups), asphalt);
        var line = new Material(new Color(0.95f, 0.95f, 0.9f)) { Name = "line" };
        foreach (var side in new[] { -1f, 1f })
        {
            var edge = new List<Vector3>();
            for (var i = 0; i < centre.Count; i++)
            {
                // The direction at a point runs from its previous to its next neighbour. Clamping
                // the indices makes the first point use points 0 and 1, and the last point use the
                // final two. Its length does not matter, as the cross product is normalized.
                var forward = centre[System.Math.Min(i + 1, centre.Count - 1)] - centre[System.Math.Max(i - 1, 0)];
                // Up (0,1,0) crossed with forward (0,0,1) gives (1,0,0), so side 1 is the right
                // edge and -1 the left.
                var right = Vector3.Normalize(Vector3.Cross(ups[i], forward));
                // The line runs 7 / 2 - 0.4 = 3.1 from the centre. It is lowered by 0.04 where the
                // asphalt is lowered by 0.06, so it lies 0.02 above the surface and is not hidden
                // by it.
                edge.Add(centre[i] + right * side * (RoadWidth / 2f - 0.4f) - new Vector3(0, 0.04f, 0));
            }
            MeshRenderer.Add(scene.CreateObject("Edge Line"), Mesh.Ribbon(edge, 0.22f, ups), line);
        }
        return spline;
    }

    /// <summary>
    /// Two levels matter here: Rider moves the root along the road, while the clips animate the
    /// child named "Model". Body, top and exhaust tilt with the model; the shadow and the dust hang
    /// on the root and do not.
    /// </summary>
    static SceneObject BuildRider(Scene scene, DemoMedia bank) => scene.Instantiate(new ObjectTemplate("Rider", root =>
    {
        var model = root.Scene.CreateObject("Model", root.Transform);
        var body = root.Scene.CreateObject("Body", model.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        MeshRenderer.Add(body, Mesh.Box(1.1f, 0.9f, 2.4f), new Material(new Color(0.92f, 0.2f, 0.15f)));
        var top = root.Scene.CreateObject("Top", model.Transform);
        top.Transform.LocalPosition = new Vector3(0, 1.35f, -0.3f);
        MeshRenderer.Add(top, Mesh.Box(0.8f, 0.45f, 1f), new Material(new Color(0.15f, 0.16f, 0.2f)));
        root.AddComponent<BlobShadow>().Radius = 1.6f;

        var exhaust = root.Scene.CreateObject("Exhaust", model.Transform);
        exhaust.Transform.LocalPosition = new Vector3(0.35f, 0.6f, -1.3f);
        // The yaw of 180 turns the emitter round to face behind the box, as it does for the dust
        // below.
        exhaust.Transform.LocalRotation = EngineMath.Euler(-10f, 180f, 0f);
        DemoMedia.Smoke(exhaust.AddComponent<ParticleSystem>());
        var dust = root.Scene.CreateObject("Dust", root.Transform);
        dust.Transform.LocalPosition = new Vector3(0f, 0.5f, -1.3f);
        dust.Transform.LocalRotation = EngineMath.Euler(-35f, 180f, 0f);
        DemoMedia.Dust(dust.AddComponent<ParticleSystem>()).Emission.RateOverTime = 8f;

        // The parameter names must equal the ones MediaKeys hashes, and "Model" must equal the
        // child's name above.
        root.AddComponent<Animator>()
            .OnTrigger("Up", ClipLibrary.Wheelie("Model", degrees: 24f))
            .WhileBool("Roll", ClipLibrary.Roll("Model"));

        // Must sit on the root, because Rider looks for an AudioSource on its own object to change
        // the pitch.
        var engine = root.AddComponent<AudioSource>();
        engine.Clip = bank.Hum;
        engine.Loop = true;
        engine.Volume = 0.45f;
        engine.PlayOnStart = true;
    }));

    /// <summary>
    /// The order is a contract with MediaKeys.Fire, which picks an effect by position: 0 Pow, 1
    /// Fireworks, 2 Confetti, 3 Spikes.
    /// </summary>
    static List<ParticleSystem> BuildEffects(Scene scene)
    {
        var list = new List<ParticleSystem>();
        // The list keeps what the preset returns, so a preset has to hand back the system it has
        // configured.
        void Add(string name, Func<ParticleSystem, ParticleSystem> preset) => list.Add(preset(scene.CreateObject(name).AddComponent<ParticleSystem>()));
        Add("Pow", DemoMedia.Burst);
        Add("Fireworks", DemoMedia.Sparkle);
        Add("Confetti", DemoMedia.Confetti);
        Add("Spikes", DemoMedia.Shards);
        return list;
    }

    static Text BuildHud(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var obj = scene.CreateObject("Status", canvas.Transform);
        var text = obj.AddComponent<Text>();
        text.FontSize = 34;
        text.Color = Color.White;
        text.Outline = true;
        text.Alignment = TextAnchor.UpperLeft;
        text.WordWrap = true;
        text.RectTransform.Place(new Vector2(0f, 0f), new Vector2(24, 24), new Vector2(1030, 400), new Vector2(0, 0));
        return text;
    }

    /// <summary>Rides the road at a speed that swells and eases, turning the engine sound with it; starts over at the end.</summary>
    sealed class Rider : Behaviour
    {
        public SplineComponent? Road;
        /// <summary>
        /// Fraction of the road covered, from 0 to 1 despite the name.
        /// </summary>
        double _percent;
        float _clock;

        public float Speed { get; private set; }

        protected override void Update()
        {
            if (Road == null) return;
            var dt = Scene.Time.DeltaTime;
            _clock += dt;
            // Swings between 14 - 9 = 5 and 14 + 9 = 23, one full swing taking 2π / 0.45, about 14
            // seconds.
            Speed = 14f + 9f * MathF.Sin(_clock * 0.45f);
            // Travel turns a distance into a new fraction, so the box keeps its speed however far
            // apart the control points are.
            _percent = Road.Travel(_percent, Speed * dt);
            // Jumps straight back to the start; distance left over from this frame is dropped.
            if (_percent >= 1d) _percent = 0d;
            var s = Road.Evaluate(_percent);
            Transform.SetPositionAndRotation(s.Position, s.Rotation);
            // Speed 5 gives a pitch of 1.05 and speed 23 gives 1.95.
            if (GetComponent<AudioSource>() is { } engine) engine.Pitch = 0.8f + Speed / 20f;
        }
    }

    /// <summary>Plays the tracks one after another, from the first again after the last.</summary>
    sealed class MusicInTurn : Behaviour
    {
        public IReadOnlyList<AudioClip> Tracks = [];
        public AudioSource Source = null!;
        /// <summary>
        /// Starts at -1 so that the first Next lands on track 0; until then Current is an empty
        /// string.
        /// </summary>
        int _index = -1;

        public string Current => _index < 0 ? "" : Tracks[_index].Name;

        /// <summary>
        /// Needs at least one track, since a remainder by a count of zero throws. With three tracks
        /// the index runs 0, 1, 2, 0.
        /// </summary>
        public void Next()
        {
            _index = (_index + 1) % Tracks.Count;
            Source.Clip = Tracks[_index];
            Source.Play();
            Log.Info("media demo: playing {0} ({1:0} s)", Tracks[_index].Name, Tracks[_index].Length);
        }

        protected override void Update()
        {
            // Covers both the very first start and the change at a track's end, as the source is
            // silent in either case.
            if (Tracks.Count > 0 && !Source.IsPlaying) Next();
        }
    }

    sealed class MediaKeys : Behaviour
    {
        static readonly int Up = Animator.StringToHash("Up");
        static readonly int Roll = Animator.StringToHash("Roll");
        public VirtualCamera[] Cameras = [];
        public List<ParticleSystem> Effects = [];
        public Rider Rider = null!;
        public MusicInTurn Music = null!;
        public DemoMedia Bank = null!;
        public Text Status = null!;
        int _camera, _shots;
        AudioSource? _sfx;

        protected override void Update()
        {
            var input = Scene.Input;
            var previous = _camera;
            if (input.IsKeyPressed(Key.Right)) _camera = (_camera + 1) % Cameras.Length;
            // The length is added first so the index can't go negative: with two cameras, 0
            // becomes (0 + 2 - 1) % 2 = 1. Left and Right pressed in the same frame cancel out.
            if (input.IsKeyPressed(Key.Left)) _camera = (_camera + Cameras.Length - 1) % Cameras.Length;
            // Gives 1 to the chosen camera and 0 to the rest, so there is a single highest
            // priority.
            if (_camera != previous)
                for (var i = 0; i < Cameras.Length; i++) Cameras[i].Priority = i == _camera ? 1 : 0;

            // Created on the first update, ahead of the key checks, because Fire relies on it
            // being there.
            _sfx ??= SceneObject.AddComponent<AudioSource>();
            if (input.IsKeyPressed(Key.P)) Fire(0, Bank.Thud);
            if (input.IsKeyPressed(Key.F)) Fire(1, Bank.Pop);
            if (input.IsKeyPressed(Key.C)) Fire(2, Bank.Chime);
            if (input.IsKeyPressed(Key.S)) Fire(3, Bank.Knock);
            var animator = Rider.GetComponent<Animator>()!;
            if (input.IsKeyPressed(Key.U)) animator.SetTrigger(Up);
            // Written in each update, so letting go of R clears the flag, while the wheelie above
            // is triggered once per press.
            animator.SetBool(Roll, input.IsKeyHeld(Key.R));
            if (input.IsKeyPressed(Key.N)) Music.Next();
            var audio = AudioSystem.Of(Scene);
            // The earlier level is not remembered: unmuting sets the volume to 1.
            if (input.IsKeyPressed(Key.M)) audio.ListenerVolume = audio.ListenerVolume > 0f ? 0f : 1f;
            if (input.IsKeyPressed(Key.K))
            {
                // Numbers start at 1 and begin again in a new run, which then reuses the same file
                // names.
                var shot = Path.Combine(Path.GetTempPath(), $"rallix-media-{++_shots}.png");
                _ = ScreenCapture.Capture(Scene, shot);
                Log.Info("media demo: screenshot {0}", shot);
            }
            if (input.IsKeyPressed(Key.W))
            {
                var folder = Path.Combine(Path.GetTempPath(), "rallix-sounds");
                var paths = Bank.WriteWavFiles(folder);
                Log.Info("media demo: wrote {0} clips to {1}", paths.Count, folder);
            }

            // Built after the keys are handled, so a camera, track or mute change shows in the
            // same frame.
            Status.Value = $"camera: {Cameras[_camera].SceneObject.Name} (arrows)\n" +
                $"speed {Rider.Speed:0.0} m/s  music: {Music.Current}{(audio.ListenerVolume > 0f ? "" : " (muted)")}\n" +
                "P pow  F fireworks  C confetti  S spikes  U wheelie  R roll\nN next track  M mute  W write WAVs  K screenshot";
        }

        // effects go off around the rider, where the cameras look
        void Fire(int effect, AudioClip clip)
        {
            var rider = Rider.Transform;
            // Pow goes off at the rider itself, fireworks 20 ahead, confetti 7, and any other
            // index 3. A newly added effect falls into the last case here and in the lift below.
            var ahead = effect switch { 0 => 0f, 1 => 20f, 2 => 7f, _ => 3f };
            var lift = effect switch { 0 => 1.3f, 1 => 2f, _ => 0.5f };
            // The effect objects are not children of the rider, so a burst stays where it was
            // fired while the box rides on.
            Effects[effect].Transform.Position = rider.Position + rider.Forward * ahead + new Vector3(0, lift, 0);
            Effects[effect].Play();
            _sfx!.Clip = clip;
            _sfx.Play();
        }
    }
}
