/*
 * Builds a drivable landscape from formulas and animates a car and a camera in it. RoadX and RoadY
 * define the road's centre line for any z; the sampled RoadPath, the ground heights and the
 * placing of trees and hills derive from them, so a change there moves the whole scene together.
 * Setup builds the path first, since the road, the crates, the gate and the driver read its
 * points. After that Driver moves the car along the path in Update, and Chase reads the car's
 * transform in LateUpdate.
 */
using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scene;

namespace Rallix.Demos;

/// <summary>
/// The engine on its own: a banked, hilly ribbon road through rolling grass with trees, crates and a start gate,
/// a box car driving along it and a camera chasing the car, in warm light and distance fog.
/// </summary>
public sealed class EngineDemo : IDemo
{
    const float RoadWidth = 9f;
    const float RoadLength = 1400f;
    /// <summary>
    /// Distance in z between neighbouring road points. Point i lies at z = -60 + 2 * i, so the gate
    /// at point 40 stands at z = 20. The gate, the crates and the driver's limits use point
    /// numbers, so another step would shift them along the road.
    /// </summary>
    const float Step = 2f;

    public string Name => "engine";
    public string Description => "A road with hills and bends, a moving box car and a chase camera (rendering, light, fog).";

    public void Setup(Scene scene, DemoContext context)
    {
        var settings = RenderSettings.Of(scene);
        settings.LightDirection = new Vector3(-0.55f, -0.75f, 0.4f);
        settings.LightColor = new Color(1.0f, 0.93f, 0.8f);
        settings.AmbientColor = new Color(0.5f, 0.55f, 0.66f);
        settings.FogColor = new Color(0.8f, 0.87f, 0.95f);
        settings.FogDensity = 0.0048f;
        settings.SkyColor = new Color(0.3f, 0.52f, 0.9f);

        var road = BuildRoadPath();
        AddRoad(scene, road);
        AddGround(scene, context.Seed);
        AddScenery(scene, road, context.Seed);

        var car = BuildCar(scene);
        car.AddComponent<Driver>().Path = road;
        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 62f;
        camera.FarClip = 700f;
        cameraObject.AddComponent<Chase>().Target = car.Transform;
    }

    static float RoadX(float z) => 28f * MathF.Sin(z / 95f) + 11f * MathF.Sin(z / 41f + 1.3f);
    /// <summary>
    /// Changes only with z, so the road has no cross slope here; the bank comes from the up vectors
    /// in BuildRoadPath.
    /// </summary>
    static float RoadY(float z) => 7f * MathF.Sin(z / 83f) + 2.5f * MathF.Sin(z / 29f + 0.7f) - 7f * MathF.Sin(0.7f);

    static Vector3 RoadPoint(float z) => new(RoadX(z), RoadY(z), z);

    static RoadPath BuildRoadPath()
    {
        var points = new List<Vector3>();
        var ups = new List<Vector3>();
        for (var z = -60f; z <= RoadLength; z += Step)
        {
            points.Add(RoadPoint(z));
            // bank into the bends: lean the up vector towards the inside of the turn
            var curvature = (RoadX(z + 10) - 2 * RoadX(z) + RoadX(z - 10)) / 100f;
            // The second difference above approximates how sharply x bends, and is positive when
            // the road turns towards +x, which leans the up vector that way. With the present
            // sines the lean stays below about 0.06, so the clamp at 0.15 (about 8.5 degrees) acts
            // only if the bends are made tighter.
            ups.Add(Vector3.Normalize(new Vector3(Math.Clamp(curvature * 6f, -0.15f, 0.15f), 1, 0)));
        }
        return new RoadPath(points, ups);
    }

    static void AddRoad(Scene scene, RoadPath road)
    {
        var asphalt = new Material(Color.White) { Name = "asphalt", MainTexture = AsphaltTexture() };
        MeshRenderer.Add(scene.CreateObject("Road"), Mesh.Ribbon(road.Points, RoadWidth, road.Ups, 12f), asphalt);
        var kerb = new Material(Color.White) { Name = "kerb", MainTexture = KerbTexture() };
        foreach (var side in new[] { -1f, 1f })
        {
            var edge = new List<Vector3>();
            for (var i = 0; i < road.Points.Count; i++)
                edge.Add(road.Points[i] + road.Right(i) * side * (RoadWidth / 2 + 0.6f) - new Vector3(0, 0.02f, 0));
            // The texture repeats every 4 units along the kerb, which makes each red or white
            // block 2 units long.
            MeshRenderer.Add(scene.CreateObject("Kerb"), Mesh.Ribbon(edge, 1.2f, road.Ups, 4f), kerb);
        }
    }

    /// <summary>
    /// Builds the terrain as a height grid of 10 strips, each its own mesh. The cells are 720 / 160
    /// = 4.5 units wide and 1760 / 400 = 4.4 units long, and the grid runs past both ends of the
    /// road.
    /// </summary>
    static void AddGround(Scene scene, int seed)
    {
        // in strips along the road, so the ones behind the camera or past the far plane are culled whole
        const int cols = 161, rowsPerStrip = 40, strips = 10;
        const float x0 = -360, x1 = 360, z0 = -160, z1 = RoadLength + 200;
        var random = new RandomSource(seed);
        Color lush = new(0.32f, 0.58f, 0.22f), dry = new(0.55f, 0.62f, 0.28f), dark = new(0.2f, 0.42f, 0.18f);
        var material = new Material(Color.White) { Name = "grass" };
        var totalRows = rowsPerStrip * strips;
        for (var strip = 0; strip < strips; strip++)
        {
            // One row more than the strip has cells: its last row has the same z as the first row
            // of the next strip (row 40 of strip 0 and row 0 of strip 1 are both grid row 40).
            // Heights depend on x and z alone, so the edges match without a gap.
            var rows = rowsPerStrip + 1;
            var positions = new Vector3[cols * rows];
            var colors = new Color[cols * rows];
            var indices = new int[(cols - 1) * (rows - 1) * 6];
            for (var r = 0; r < rows; r++)
                for (var c = 0; c < cols; c++)
                {
                    var x = x0 + (x1 - x0) * c / (cols - 1);
                    var z = z0 + (z1 - z0) * (strip * rowsPerStrip + r) / totalRows;
                    positions[r * cols + c] = new Vector3(x, GroundHeight(x, z), z);
                    var patch = 0.5f + 0.5f * MathF.Sin(x / 23f + MathF.Cos(z / 31f) * 2f);
                    // Drawn for every vertex, even where the next line discards it, so widening or
                    // narrowing the bare verge leaves the other grass colours as they were for a
                    // given seed.
                    var tint = Color.Lerp(Color.Lerp(lush, dry, patch * 0.7f), dark, random.Range(0f, 0.35f));
                    // Bare earth within 6.2 units of the centre line, a little wider than the
                    // kerb's outer edge at 5.7.
                    colors[r * cols + c] = MathF.Abs(x - RoadX(z)) < 6.2f ? new Color(0.45f, 0.4f, 0.32f) : tint;
                }
            var k = 0;
            for (var r = 0; r + 1 < rows; r++)
                for (var c = 0; c + 1 < cols; c++)
                {
                    int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                    // (a, d, b) has cross(d - a, b - a) pointing up: d is further along +z, b along +x
                    indices[k++] = a; indices[k++] = d; indices[k++] = b;
                    indices[k++] = b; indices[k++] = d; indices[k++] = e;
                }
            MeshRenderer.Add(scene.CreateObject("Ground"), new Mesh(positions, indices, colors: colors, name: "ground"), material);
        }
    }

    static void AddScenery(Scene scene, RoadPath road, int seed)
    {
        // A different seed from the ground's, so the two draw separate sequences. Trees, crates
        // and hills share this one, so an extra draw in an early loop changes what comes later for
        // the same seed.
        var random = new RandomSource(seed + 1);
        var trunk = Mesh.Cylinder(0.25f, 2.4f, 8);
        var crown = Mesh.Sphere(1.6f, 10, 7);
        Color bark = new(0.4f, 0.27f, 0.16f);
        Color[] leaves = [new(0.17f, 0.45f, 0.2f), new(0.25f, 0.52f, 0.18f), new(0.12f, 0.36f, 0.22f)];
        // trees are static: one combined mesh per stretch of road keeps them to a few draws that cull well
        const float stretch = 150f;
        var groups = new Dictionary<int, List<(Mesh, Matrix4x4, Color)>>();
        for (var i = 0; i < 420; i++)
        {
            var z = random.Range(-40f, RoadLength + 100);
            var side = random.Range(0f, 1f) < 0.5f ? -1 : 1;
            // denser near the road
            var away = random.Range(0f, 1f);
            // Squaring pulls the trees in: they stand 11 to 141 units from the centre line, and a
            // draw of 0.5 gives 43.5, so about half are nearer than that. The minimum of 11 keeps
            // trunks off the kerb.
            var x = RoadX(z) + side * (11f + away * away * 130f);
            var scale = random.Range(0.8f, 1.5f);
            // Matrices apply from left to right: the tree is scaled about its own base, then
            // moved. It is sunk 0.2 so that the trunk does not hang free on a slope.
            var root = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, GroundHeight(x, z) - 0.2f, z);
            // Floor, not a plain cast, because z can be negative: -40 / 150 must give group -1,
            // while a cast would give 0 and merge it with the first stretch after zero.
            var key = (int)MathF.Floor(z / stretch);
            if (!groups.TryGetValue(key, out var parts)) groups[key] = parts = [];
            parts.Add((trunk, Matrix4x4.CreateTranslation(0, 1.2f, 0) * root, bark));
            // The crown is stretched before it is lifted to 3.2, so the random stretch changes its
            // height without moving its centre.
            parts.Add((crown, Matrix4x4.CreateScale(1, random.Range(1.1f, 1.5f), 1) * Matrix4x4.CreateTranslation(0, 3.2f, 0) * root, leaves[i % leaves.Length]));
        }
        var treeMaterial = new Material(Color.White) { Name = "trees" };
        foreach (var parts in groups.Values)
            MeshRenderer.Add(scene.CreateObject("Trees"), Mesh.Combine(parts, "trees"), treeMaterial);

        var crate = Mesh.Box(1.2f, 1.2f, 1.2f);
        Material[] crateColors = [new(new Color(0.95f, 0.55f, 0.12f)), new(new Color(0.16f, 0.5f, 0.9f)), new(new Color(0.92f, 0.85f, 0.75f))];
        for (var i = 0; i < 40; i++)
        {
            // Multiplying before the integer division spreads the crates evenly: with 731 points,
            // i = 0, 1 and 39 give 20, 37 and 693, which leaves both ends of the road free.
            var index = 20 + i * (road.Points.Count - 40) / 40;
            var side = i % 2 == 0 ? -1f : 1f;
            var box = scene.CreateObject("Crate");
            box.Transform.Position = road.Points[index] + road.Right(index) * side * (RoadWidth / 2 + 2.6f) + new Vector3(0, 0.45f, 0);
            box.Transform.Rotation = EngineMath.Euler(0, random.Range(0f, 90f), 0);
            MeshRenderer.Add(box, crate, crateColors[i % crateColors.Length]);
            box.AddComponent<BlobShadow>().Drop = 0.6f;
        }

        // far hills that the fog turns into silhouettes
        var hill = Mesh.Sphere(1f, 20, 10);
        Material[] hillColors = [new(new Color(0.36f, 0.5f, 0.42f)), new(new Color(0.42f, 0.52f, 0.4f))];
        for (var z = -100f; z < RoadLength + 200; z += 70)
            foreach (var side in new[] { -1f, 1f })
            {
                var h = scene.CreateObject("Far hill");
                var size = random.Range(70f, 120f);
                var x = RoadX(z) + side * random.Range(230f, 300f);
                // The centre sits a quarter of the size below the road while the vertical radius
                // is 0.45 to 0.7 of it, so a hill of size 100 rises 20 to 45 units above road
                // level.
                h.Transform.Position = new Vector3(x, RoadY(z) - size * 0.25f, z + random.Range(-20f, 20f));
                h.Transform.LocalScale = new Vector3(size, size * random.Range(0.45f, 0.7f), size * random.Range(0.8f, 1.2f));
                // The bit mask keeps the index at 0 or 1 for negative z as well: -100 / 70
                // truncates to -1, and -1 & 1 is 1, where -1 % 2 would be -1 and outside the
                // array.
                MeshRenderer.Add(h, hill, hillColors[(int)(z / 70) & 1]);
            }

        // a start gate over the road
        var gate = scene.CreateObject("Gate");
        gate.Transform.Position = road.Points[40];
        var post = Mesh.Cylinder(0.3f, 6f, 12);
        var white = new Material(new Color(0.95f, 0.95f, 0.97f));
        foreach (var side in new[] { -1f, 1f })
        {
            var p = scene.CreateObject("Post", gate.Transform);
            // Local to the gate, whose origin is on the road surface. Half the post's height of 6
            // puts its foot at that level.
            p.Transform.LocalPosition = new Vector3(side * (RoadWidth / 2 + 0.8f), 3f, 0);
            MeshRenderer.Add(p, post, white);
        }
        var banner = scene.CreateObject("Banner", gate.Transform);
        banner.Transform.LocalPosition = new Vector3(0, 5.4f, 0);
        MeshRenderer.Add(banner, Mesh.Box(RoadWidth + 2.4f, 1.2f, 0.3f), new Material(new Color(0.85f, 0.12f, 0.18f)));
    }

    /// <summary>
    /// Gives the terrain height at a point. Within 9 units of the centre line it is 0.45 below the
    /// road; from there to 70 units the hills, 0 to 34 high, fade in, with half their height at
    /// 39.5. The drop keeps grass from showing through the banked road: a lean of 0.06 lowers the
    /// kerb's outer edge by about 0.34, so a stronger bank needs a deeper drop.
    /// </summary>
    static float GroundHeight(float x, float z)
    {
        var distance = MathF.Abs(x - RoadX(z));
        var hills = 10f * (MathF.Sin(x / 47f) * MathF.Cos(z / 61f) + 1f) + 14f * MathF.Max(0, MathF.Sin(x / 130f + z / 170f));
        return RoadY(z) - 0.45f + SmoothStep(9f, 70f, distance) * hills;
    }

    /// <summary>
    /// Assembles the car from child objects around an origin at road level, with +Z as the front,
    /// so Driver can put the origin straight onto the path. Lamps and glass stand slightly proud of
    /// the box behind them (the body ends at 1.9, the lamps reach 1.93), which avoids flicker
    /// between coinciding faces.
    /// </summary>
    static SceneObject BuildCar(Scene scene)
    {
        var car = scene.CreateObject("Car");
        var body = scene.CreateObject("Body", car.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        MeshRenderer.Add(body, Mesh.Box(1.8f, 0.7f, 3.8f), new Material(new Color(0.9f, 0.15f, 0.12f)));
        var cabin = scene.CreateObject("Cabin", car.Transform);
        cabin.Transform.LocalPosition = new Vector3(0, 1.15f, -0.3f);
        MeshRenderer.Add(cabin, Mesh.Box(1.5f, 0.55f, 1.9f), new Material(new Color(0.15f, 0.17f, 0.22f)));
        var glass = new Material(new Color(0.45f, 0.62f, 0.78f));
        var windscreen = scene.CreateObject("Windscreen", car.Transform);
        windscreen.Transform.LocalPosition = new Vector3(0, 1.15f, 0.66f);
        MeshRenderer.Add(windscreen, Mesh.Box(1.36f, 0.42f, 0.05f), glass);
        var rear = scene.CreateObject("Rear window", car.Transform);
        rear.Transform.LocalPosition = new Vector3(0, 1.15f, -1.26f);
        MeshRenderer.Add(rear, Mesh.Box(1.36f, 0.4f, 0.05f), glass);
        var lamp = new Material(new Color(1f, 0.95f, 0.7f)) { Lit = false };
        var tail = new Material(new Color(1f, 0.55f, 0.1f)) { Lit = false };
        foreach (var x in new[] { -0.62f, 0.62f })
        {
            var head = scene.CreateObject("Headlight", car.Transform);
            head.Transform.LocalPosition = new Vector3(x, 0.62f, 1.91f);
            MeshRenderer.Add(head, Mesh.Box(0.36f, 0.16f, 0.04f), lamp);
            var back = scene.CreateObject("Tail light", car.Transform);
            back.Transform.LocalPosition = new Vector3(x, 0.66f, -1.91f);
            MeshRenderer.Add(back, Mesh.Box(0.4f, 0.14f, 0.04f), tail);
        }
        var wheel = Mesh.Cylinder(0.38f, 0.3f, 14);
        var rubber = new Material(new Color(0.08f, 0.08f, 0.09f));
        foreach (var (x, z) in new[] { (-0.95f, 1.25f), (0.95f, 1.25f), (-0.95f, -1.25f), (0.95f, -1.25f) })
        {
            var w = scene.CreateObject("Wheel", car.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0.38f, z);
            // Turns the cylinder's axis from Y to X, the car's axle direction. The centre height
            // of 0.38 equals the radius, so the wheel just touches the road.
            w.Transform.LocalRotation = EngineMath.Euler(0, 0, 90);
            MeshRenderer.Add(w, wheel, rubber);
        }
        var shadow = car.AddComponent<BlobShadow>();
        shadow.Radius = 2.3f;
        shadow.Opacity = 0.6f;
        return car;
    }

    // asphalt with a little grain, white edge lines and a dashed centre line; one repeat is 12 m of road
    static Texture AsphaltTexture()
    {
        const int w = 128, h = 128;
        var pixels = new byte[w * h * 4];
        var random = new RandomSource(7);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var u = (x + 0.5f) / w;
                var grain = random.Range(-0.025f, 0.025f);
                var c = new Color(0.25f + grain, 0.26f + grain, 0.29f + grain);
                // Texture x runs across the road, so on 9 units of width each line covers roughly
                // 0.32 to 0.54 from the edge.
                var edge = u is > 0.035f and < 0.06f or > 0.94f and < 0.965f;
                // Four pixels wide, and drawn in half of the rows, so each 12-unit repeat has 6
                // units of dash and 6 of gap.
                var dash = MathF.Abs(u - 0.5f) < 0.012f && y < h / 2;
                if (edge || dash) c = new Color(0.93f, 0.93f, 0.9f);
                var (r, g, b, a) = c.ToBytes();
                var i = (y * w + x) * 4;
                pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
            }
        return new Texture(w, h, pixels) { Name = "asphalt", Mipmaps = true };
    }

    // red and white kerb blocks
    static Texture KerbTexture()
    {
        const int w = 4, h = 8;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var (r, g, b, a) = (y < h / 2 ? new Color(0.85f, 0.12f, 0.12f) : new Color(0.95f, 0.95f, 0.95f)).ToBytes();
                var i = (y * w + x) * 4;
                pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
            }
        return new Texture(w, h, pixels) { Name = "kerb", Smooth = false };
    }

    static float SmoothStep(float a, float b, float x)
    {
        // Clamped, so the result is exactly 0 up to a and 1 from b on, with zero slope at both
        // ends. The two bounds must differ.
        var t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    sealed class RoadPath(List<Vector3> points, List<Vector3> ups)
    {
        public List<Vector3> Points { get; } = points;
        public List<Vector3> Ups { get; } = ups;

        public Vector3 Right(int i)
        {
            // Takes the direction from the neighbours on both sides, or from one side at the ends
            // of the path. In the cross product, up +Y and forward +Z give +X, so swapping the
            // operands would swap left and right for the kerbs, crates and lane weave.
            var forward = Points[System.Math.Min(i + 1, Points.Count - 1)] - Points[System.Math.Max(i - 1, 0)];
            return Vector3.Normalize(Vector3.Cross(Ups[i], forward));
        }

        /// <summary>Position, forward and right at a fractional point <paramref name="index"/>.</summary>
        public (Vector3 Position, Vector3 Forward, Vector3 Right) At(float index)
        {
            // Stops at the last but one point so that i + 1 exists. An index of 50.25 gives i = 50
            // and t = 0.25, a quarter of the way to point 51. Position is blended, while forward
            // and right hold one value over the whole segment.
            var i = System.Math.Clamp((int)index, 0, Points.Count - 2);
            var t = index - i;
            var p = Vector3.Lerp(Points[i], Points[i + 1], t);
            var f = Vector3.Normalize(Points[i + 1] - Points[i]);
            return (p, f, Right(i));
        }
    }

    /// <summary>Drives along the road, weaving gently from lane to lane.</summary>
    sealed class Driver : Behaviour
    {
        public RoadPath? Path { get; set; }
        float _index = 50;

        protected override void Update()
        {
            if (Path == null) return;
            var (_, forward, _) = Path.At(_index);
            // Turns speed into path points: on a level straight the divisor is 2, so 22 units a
            // second is 11 points a second. The floor of 0.5 keeps the divisor away from zero.
            _index += 22f * Scene.Time.DeltaTime / MathF.Max(0.5f, new Vector2(forward.X, forward.Z).Length() * Step);
            // Starts again 80 points before the end, so there are still about 160 units of road
            // ahead of the camera.
            if (_index >= Path.Points.Count - 80) _index = 50;
            var (p, f, right) = Path.At(_index);
            // Swings 1.8 units to either side about every 12.6 s, which keeps the car well inside
            // the road's half width of 4.5.
            var lane = 1.8f * MathF.Sin((float)Scene.Time.Time * 0.5f);
            Transform.Position = p + right * lane;
            Transform.Rotation = EngineMath.LookRotation(f);
        }
    }

    /// <summary>Follows the target from behind and above, smoothing its turns.</summary>
    sealed class Chase : Behaviour
    {
        public Transform? Target { get; set; }
        Vector3 _velocity;
        bool _placed;

        protected override void LateUpdate()
        {
            if (Target == null) return;
            var forward = Target.Forward;
            // Dropping the height keeps the camera's distance and height steady on hills. The
            // target must not point straight up or down, or there would be no direction to
            // normalize.
            var flat = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
            var goal = Target.Position - flat * 9f + new Vector3(0, 4.2f, 0);
            // Starts at the goal on the first call, so the camera does not fly in from where it
            // was created.
            if (!_placed) { Transform.Position = goal; _placed = true; }
            var dt = Scene.Time.DeltaTime;
            // critically damped spring towards the goal
            var k = 6f;
            var x = Transform.Position - goal;
            // Damping of 2k with stiffness k squared is what makes the spring critical. It acts on
            // the camera's own velocity, not on the speed relative to the goal, so behind a car at
            // steady speed v the camera trails the goal by 2v / k, about 7.3 units at 22.
            var accel = -k * k * x - 2 * k * _velocity;
            // Velocity is updated before position, and the position step uses the new value. For
            // this scheme to settle, k times dt must stay below about 0.8, so a stiffer spring
            // needs shorter frames.
            _velocity += accel * dt;
            Transform.Position += _velocity * dt;
            Transform.Rotation = EngineMath.LookRotation(Target.Position + flat * 6f + new Vector3(0, 1f, 0) - Transform.Position);
        }
    }
}
