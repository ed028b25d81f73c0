using System.Numerics;
using Raylib_cs;
using EColor = Engine.Math.Color;

namespace Engine.Rendering;

/// <summary>
/// Our GLSL 330 surface shader: one directional light with a sky/ground tinted ambient, exponential distance
/// fog, texture offset and scale, a u cut-off for "_Fill", and a sky mode that paints the dome from the view
/// direction. Uniforms are in world (left-handed) units; see <see cref="RaylibConversion"/>.
/// </summary>
internal static class LitShader
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec2 fragRawUv;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragRawUv = vertexTexCoord;
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec2 fragRawUv;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 skyColor;
        uniform vec3 viewPos;
        uniform float fill;
        out vec4 finalColor;
        void main()
        {
        #ifdef CLIP
            if (fragRawUv.x > fill) discard;
        #endif
            vec3 toFrag = fragPos - viewPos;
        #ifdef SKY
            float up = normalize(toFrag).y;
            finalColor = vec4(mix(fogColor, skyColor, smoothstep(-0.02, 0.45, up)), 1.0);
        #else
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 base = colDiffuse * fragColor * tex;
            vec3 rgb = base.rgb;
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            float diff = max(dot(n, -lightDir), 0.0);
            // ambient brighter from above than from below, so sides and undersides read as shapes
            vec3 amb = ambient * (0.8 + 0.2 * n.y);
            rgb = base.rgb * (amb + lightColor * diff);
        #endif
        #ifdef FOG
            if (fogDensity > 0.0)
            {
                float f = clamp(exp(-pow(fogDensity * length(toFrag), 2.0)), 0.0, 1.0);
                rgb = mix(fogColor, rgb, f);
            }
        #endif
            finalColor = vec4(rgb, base.a);
        #endif
        }
        """;

    // The software rasteriser runs every branch of a shader for every fragment, and a program that may discard
    // loses the early depth test: each kind of surface gets its own program, compiled when first drawn.
    const int LitFlag = 1, FogFlag = 2, ClipFlag = 4, SkyFlag = 8;

    sealed class Program
    {
        public Shader Shader;
        public Raylib_cs.Material Material;
        public int LightDir, LightColor, Ambient, FogColor, FogDensity, SkyColor, ViewPos, Fill, TexOffset, TexScale;
        public int Pass = -1;
        // uniforms keep their values in the program: skip the ones a draw would not change
        public float LastFill = float.NaN;
        public Vector2 LastOffset = new(float.NaN), LastScale = new(float.NaN);

        public static Program Load(int flags)
        {
            var defines = (flags & LitFlag) != 0 ? "#define LIT\n" : "";
            if ((flags & FogFlag) != 0) defines += "#define FOG\n";
            if ((flags & ClipFlag) != 0) defines += "#define CLIP\n";
            if ((flags & SkyFlag) != 0) defines += "#define SKY\n";
            var fragment = Fragment.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal);
            var shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
            if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The surface shader did not compile; see the log above.");
            var p = new Program { Shader = shader };
            p.LightDir = Raylib.GetShaderLocation(shader, "lightDir");
            p.LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            p.Ambient = Raylib.GetShaderLocation(shader, "ambient");
            p.FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            p.FogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
            p.SkyColor = Raylib.GetShaderLocation(shader, "skyColor");
            p.ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
            p.Fill = Raylib.GetShaderLocation(shader, "fill");
            p.TexOffset = Raylib.GetShaderLocation(shader, "texOffset");
            p.TexScale = Raylib.GetShaderLocation(shader, "texScale");
            p.Material = Raylib.LoadMaterialDefault();
            p.Material.Shader = shader;
            return p;
        }

        // the pass's light, fog and eye, set once per pass on the programs it uses
        public void BeginUse()
        {
            if (Pass == _pass) return;
            Pass = _pass;
            var settings = _settings!;
            Set(LightDir, settings.LightDirection);
            Set(LightColor, Rgb(settings.LightColor));
            Set(Ambient, Rgb(settings.AmbientColor));
            Set(FogColor, Rgb(settings.FogColor));
            Set(SkyColor, Rgb(settings.SkyColor));
            Set(FogDensity, settings.FogDensity);
            Set(ViewPos, _viewPosition);
        }

        public void Set(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }
        public void Set(int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2); }
        public void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
    }

    static bool _loaded;
    static readonly Program?[] _programs = new Program?[16];
    static Texture2D _white;
    static int _pass;
    static RenderSettings? _settings;
    static Vector3 _viewPosition;

    public static bool IsLoaded => _loaded;

    public static void EnsureLoaded()
    {
        if (_loaded) return;
        // the common lit and fogged surface compiles up front, so a broken driver fails early
        _programs[LitFlag | FogFlag] = Program.Load(LitFlag | FogFlag);
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _loaded = true;
    }

    static Program Use(int flags)
    {
        var p = _programs[flags] ??= Program.Load(flags);
        p.BeginUse();
        return p;
    }

    public static void BeginPass(RenderSettings settings, Vector3 viewPosition)
    {
        _pass++;
        _settings = settings;
        _viewPosition = viewPosition;
    }

    public static unsafe void Draw(in Raylib_cs.Mesh mesh, Material material, in Matrix4x4 world)
    {
        var fill = material.GetFloat(Material.FillId, 1f);
        var flags = (material.Lit ? LitFlag : 0) | (material.Fogged ? FogFlag : 0) | (fill < 0.9999f ? ClipFlag : 0);
        var p = Use(flags);
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConversion.ToRl(material.Color);
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = material.MainTexture is { } t ? GpuTextures.Get(t) : _white;
        if ((flags & ClipFlag) != 0 && fill != p.LastFill) { p.Set(p.Fill, fill); p.LastFill = fill; }
        var offset = material.TextureOffset;
        var scale = material.TextureScale;
        if (material.MainTexture is RenderTexture)
        {
            // render targets are stored bottom row first: flip v so they show upright
            offset.Y = 1 - offset.Y;
            scale.Y = -scale.Y;
        }
        if (offset != p.LastOffset) { p.Set(p.TexOffset, offset); p.LastOffset = offset; }
        if (scale != p.LastScale) { p.Set(p.TexScale, scale); p.LastScale = scale; }
        Raylib.DrawMesh(mesh, p.Material, RaylibConversion.ToRl(world));
    }

    /// <summary>Draws the sky dome (a mesh around the viewer) coloured by direction.</summary>
    public static unsafe void DrawSky(in Raylib_cs.Mesh dome, in Matrix4x4 world)
    {
        var p = Use(SkyFlag);
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, 255);
        Raylib.DrawMesh(dome, p.Material, RaylibConversion.ToRl(world));
    }

    public static void Unload()
    {
        if (!_loaded) return;
        for (var i = 0; i < _programs.Length; i++)
        {
            if (_programs[i] is { } p) Raylib.UnloadShader(p.Shader);
            _programs[i] = null;
        }
        _loaded = false;
    }

    static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);
}
