using System.Numerics;
using Raylib_cs;
using EColor = Engine.Math.Color;

namespace Engine.Rendering;

/// <summary>
/// Our GLSL 330 surface shader: one directional light with a sky/ground tinted ambient (per vertex), exponential
/// distance fog (per fragment), texture offset and scale, and a sky mode that paints the dome from the view direction
/// at the far plane; a u cut-off for "_Fill" in a program of its own. Uniforms are in world (left-handed) units; see
/// <see cref="RaylibConversion"/>.
/// </summary>
/// <remarks>
/// A software rasteriser shades every branch of a program for every fragment and, when the program can discard,
/// tests depth only after shading. So the common program has no branch and no discard in its fragment stage, and
/// lights per vertex: the art is flat-shaded, where diffuse light per vertex equals light per fragment. The sky's
/// gradient is per vertex too, on a dome fine enough in latitude to keep it smooth, so the fragment stage only
/// reads the texture and fogs. The cut-off program is the same with a define, compiled on the first surface that is
/// cut off (none in a race).
/// </remarks>
internal static class LitShader
{
    // "//OPTIONS" becomes "#define CUT" in the cut-off program
    const string Vertex = """
        #version 330
        //OPTIONS
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform vec3 viewPos;
        uniform float lit;
        uniform float sky;
        // few outputs: the rasteriser sets up every one for every triangle
        out vec3 fragView;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #ifdef CUT
        out float fragU;
        #endif
        void main()
        {
            fragView = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos;
            fragTexCoord = vertexTexCoord * texScale + texOffset;
        #ifdef CUT
            fragU = vertexTexCoord.x;
        #endif
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diff = max(dot(n, -lightDir), 0.0);
            // ambient brighter from above than from below, so sides and undersides read as shapes
            vec3 amb = ambient * (0.8 + 0.2 * n.y);
            vec3 light = mix(vec3(1.0), amb + lightColor * diff, lit);
            // the sky: the fog colour at the horizon, the sky colour above
            if (sky > 0.5) light = mix(fogColor, skyColor, smoothstep(-0.02, 0.45, normalize(fragView).y));
            fragColor = vertexColor * vec4(light, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // the dome lies on the far plane: drawn after the scene, it shows only where nothing else was
            if (sky > 0.5) gl_Position.z = gl_Position.w;
        }
        """;

    const string Fragment = """
        #version 330
        //OPTIONS
        in vec3 fragView;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        #ifdef CUT
        in float fragU;
        uniform float fill;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float fogK;
        out vec4 finalColor;
        void main()
        {
        #ifdef CUT
            if (fragU > fill) discard;
        #endif
            vec4 base = colDiffuse * fragColor * texture(texture0, fragTexCoord);
            // exp(-(density * distance)^2), with fogK = density^2 (0 for an unfogged surface and the sky)
            float f = exp(-fogK * dot(fragView, fragView));
            finalColor = vec4(mix(fogColor, base.rgb, f), base.a);
        }
        """;


    static Program? _surface, _cut;
    static Raylib_cs.Material _material;
    static Texture2D _white;
    static Program? _current;
    // the pass's values, for a program first used within the pass
    static RenderSettings? _settings;
    static Vector3 _viewPosition;

    public static bool IsLoaded => _surface != null;

    public static void EnsureLoaded()
    {
        if (_surface != null) return;
        _surface = new Program(Vertex, Fragment, "surface");
        _material = Raylib.LoadMaterialDefault();
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Sets the per-pass uniforms.</summary>
    public static void BeginPass(RenderSettings settings, Vector3 viewPosition)
    {
        _settings = settings;
        _viewPosition = viewPosition;
        _surface!.BeginPass(settings, viewPosition);
        _cut?.BeginPass(settings, viewPosition);
    }

    /// <summary>Draws one mesh part with <paramref name="material"/> at the world matrix <paramref name="world"/>.</summary>
    public static unsafe void Draw(in Raylib_cs.Mesh mesh, Material material, in Matrix4x4 world)
    {
        var fill = material.GetFloat(Material.FillId, 1f);
        var program = fill < 0.9999f ? Cutting() : _surface!;
        Use(program);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConversion.ToRl(material.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = material.MainTexture is { } t ? GpuTextures.Get(t) : _white;
        program.SetSurface(material, fill, sky: false);
        Raylib.DrawMesh(mesh, _material, RaylibConversion.ToRl(world));
    }

    /// <summary>Draws the sky dome (a mesh around the viewer) coloured by direction, behind everything drawn before it.</summary>
    public static unsafe void DrawSky(in Raylib_cs.Mesh dome, in Matrix4x4 world)
    {
        Use(_surface!);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, 255);
        _surface!.SetSurface(SkyMaterial, 1f, sky: true);
        Raylib.DrawMesh(dome, _material, RaylibConversion.ToRl(world));
    }

    public static void Unload()
    {
        if (_surface == null) return;
        _surface.Unload();
        _cut?.Unload();
        _surface = _cut = _current = null;
    }

    static Program Cutting()
    {
        if (_cut != null) return _cut;
        _cut = new Program(Vertex.Replace("//OPTIONS", "#define CUT"), Fragment.Replace("//OPTIONS", "#define CUT"), "cut-off surface");
        if (_settings != null) _cut.BeginPass(_settings, _viewPosition);
        return _cut;
    }

    static void Use(Program program)
    {
        if (_current == program) return;
        _current = program;
        _material.Shader = program.Shader;
    }

    static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    // untextured, unlit, unfogged: the dome's colour comes from its vertices alone
    static readonly Material SkyMaterial = new() { Lit = false, Fogged = false, Name = "sky" };

    /// <summary>One compiled program, its uniform locations, and the per-draw values it holds (set only when they change).</summary>
    sealed class Program
    {
        public readonly Shader Shader;
        readonly int _lightDir, _lightColor, _ambient, _fogColor, _fogK, _skyColor, _viewPos, _lit, _sky, _fill, _texOffset, _texScale;
        float _fogDensitySquared;
        float _lastLit = float.NaN, _lastSky = float.NaN, _lastFogK = float.NaN, _lastFill = float.NaN;
        Vector2 _lastOffset = new(float.NaN), _lastScale = new(float.NaN);

        public Program(string vertex, string fragment, string name)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException($"The {name} shader did not compile; see the log above.");
            _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(Shader, "ambient");
            _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            _fogK = Raylib.GetShaderLocation(Shader, "fogK");
            _skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
            _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            _lit = Raylib.GetShaderLocation(Shader, "lit");
            _sky = Raylib.GetShaderLocation(Shader, "sky");
            _fill = Raylib.GetShaderLocation(Shader, "fill");
            _texOffset = Raylib.GetShaderLocation(Shader, "texOffset");
            _texScale = Raylib.GetShaderLocation(Shader, "texScale");
        }

        public void BeginPass(RenderSettings settings, Vector3 viewPosition)
        {
            Set(_lightDir, settings.LightDirection);
            Set(_lightColor, Rgb(settings.LightColor));
            Set(_ambient, Rgb(settings.AmbientColor));
            Set(_fogColor, Rgb(settings.FogColor));
            Set(_skyColor, Rgb(settings.SkyColor));
            Set(_viewPos, viewPosition);
            _fogDensitySquared = settings.FogDensity > 0 ? settings.FogDensity * settings.FogDensity : 0f;
        }

        public void SetSurface(Material material, float fill, bool sky)
        {
            SetCached(_sky, sky ? 1f : 0f, ref _lastSky);
            SetCached(_lit, material.Lit ? 1f : 0f, ref _lastLit);
            SetCached(_fogK, material.Fogged ? _fogDensitySquared : 0f, ref _lastFogK);
            SetCached(_fill, fill, ref _lastFill);
            var offset = material.TextureOffset;
            var scale = material.TextureScale;
            if (material.MainTexture is RenderTexture)
            {
                // render targets are stored bottom row first: flip v so they show upright
                offset.Y = 1 - offset.Y;
                scale.Y = -scale.Y;
            }
            if (offset != _lastOffset) { Set(_texOffset, offset); _lastOffset = offset; }
            if (scale != _lastScale) { Set(_texScale, scale); _lastScale = scale; }
        }

        public void Unload() => Raylib.UnloadShader(Shader);

        void SetCached(int loc, float v, ref float last)
        {
            if (v == last) return;
            Set(loc, v);
            last = v;
        }

        void Set(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }
        void Set(int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2); }
        void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
    }
}
