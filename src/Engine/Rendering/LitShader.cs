/*
 * Compiles one GLSL program and draws all its meshes through a single shared raylib material whose
 * colour and texture are overwritten for each draw. EnsureLoaded must run first, with a window
 * open, because the other methods use the program handle and uniform locations it stores.
 * BeginPass then uploads the light, fog and camera values for a pass, and Draw adds the values of
 * each surface. DrawSky borrows the same program by raising a sky flag for one call. Uniform
 * values persist in the program between draws, so the static fields mirror some of them and Unload
 * must forget them.
 */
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
    /// <summary>
    /// The unscaled uv travels beside the scaled one so that the fill cut-off stays put when a
    /// texture is scrolled or tiled. The attribute names, the matrices, texture0 and colDiffuse are
    /// names raylib binds by itself, so renaming one breaks that link.
    /// </summary>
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

    /// <summary>
    /// Fill 0.25 discards pixels with u above 0.25, while 0.9999 or more keeps everything,
    /// including u beyond 1. The sky branch returns before texture, light and fog; it shows pure
    /// fog colour up to just below the horizon and pure sky colour once the direction's y reaches
    /// 0.45. Ambient is scaled by 1.0 on upward faces, 0.8 on sides and 0.6 on undersides. Fog
    /// falls with the square of distance: density 0.01 at 100 units gives exp(-1), so about 37% of
    /// the surface colour remains.
    /// </summary>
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
        uniform float lit;
        uniform float fogged;
        uniform float fill;
        uniform float sky;
        out vec4 finalColor;
        void main()
        {
            if (fill < 0.9999 && fragRawUv.x > fill) discard;
            vec3 toFrag = fragPos - viewPos;
            if (sky > 0.5)
            {
                float up = normalize(toFrag).y;
                vec3 c = mix(fogColor, skyColor, smoothstep(-0.02, 0.45, up));
                finalColor = vec4(c, 1.0);
                return;
            }
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 base = colDiffuse * fragColor * tex;
            vec3 rgb = base.rgb;
            if (lit > 0.5)
            {
                vec3 n = normalize(fragNormal);
                float diff = max(dot(n, -lightDir), 0.0);
                // ambient brighter from above than from below, so sides and undersides read as shapes
                vec3 amb = ambient * (0.8 + 0.2 * n.y);
                rgb = base.rgb * (amb + lightColor * diff);
            }
            if (fogged > 0.5 && fogDensity > 0.0)
            {
                float f = clamp(exp(-pow(fogDensity * length(toFrag), 2.0)), 0.0, 1.0);
                rgb = mix(fogColor, rgb, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    static bool _loaded;
    static Shader _shader;
    static Raylib_cs.Material _material;
    static int _lightDir, _lightColor, _ambient, _fogColor, _fogDensity, _skyColor, _viewPos, _lit, _fogged, _fill, _sky, _texOffset, _texScale;
    static Texture2D _white;
    // uniforms keep their values in the program: skip the ones a draw would not change
    static float _lastLit = float.NaN, _lastFogged = float.NaN, _lastFill = float.NaN;
    /// <summary>
    /// NaN differs from every value, itself included, so the first comparison after a load cannot
    /// match and the uniform is uploaded.
    /// </summary>
    static Vector2 _lastOffset = new(float.NaN), _lastScale = new(float.NaN);

    public static bool IsLoaded => _loaded;

    public static unsafe void EnsureLoaded()
    {
        if (_loaded) return;
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The surface shader did not compile; see the log above.");
        _lightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(_shader, "ambient");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(_shader, "fogDensity");
        _skyColor = Raylib.GetShaderLocation(_shader, "skyColor");
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _lit = Raylib.GetShaderLocation(_shader, "lit");
        _fogged = Raylib.GetShaderLocation(_shader, "fogged");
        _fill = Raylib.GetShaderLocation(_shader, "fill");
        _sky = Raylib.GetShaderLocation(_shader, "sky");
        _texOffset = Raylib.GetShaderLocation(_shader, "texOffset");
        _texScale = Raylib.GetShaderLocation(_shader, "texScale");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Set last, so that if the validity check throws, the next call starts the load again.
        _loaded = true;
    }

    /// <summary>Sets the per-pass uniforms.</summary>
    public static void BeginPass(RenderSettings settings, Vector3 viewPosition)
    {
        // The shader negates this vector but does not normalise it, so its length scales the
        // diffuse light.
        Set(_lightDir, settings.LightDirection);
        Set(_lightColor, Rgb(settings.LightColor));
        Set(_ambient, Rgb(settings.AmbientColor));
        Set(_fogColor, Rgb(settings.FogColor));
        Set(_skyColor, Rgb(settings.SkyColor));
        Set(_fogDensity, settings.FogDensity);
        Set(_viewPos, viewPosition);
        // Draw never touches the sky flag, so it has to be off before the pass's surfaces are
        // drawn.
        Set(_sky, 0f);
    }

    /// <summary>Draws one mesh part with <paramref name="material"/> at the world matrix <paramref name="world"/>.</summary>
    public static unsafe void Draw(in Raylib_cs.Mesh mesh, Material material, in Matrix4x4 world)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConversion.ToRl(material.Color);
        // Without a texture the white one is bound: multiplying by white leaves the colour
        // unchanged, and the previous draw's texture cannot leak in. Get may upload the texture
        // here, on its first use or after a change.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = material.MainTexture is { } t ? GpuTextures.Get(t) : _white;
        SetCached(_lit, material.Lit ? 1f : 0f, ref _lastLit);
        SetCached(_fogged, material.Fogged ? 1f : 0f, ref _lastFogged);
        SetCached(_fill, material.GetFloat(Material.FillId, 1f), ref _lastFill);
        var offset = material.TextureOffset;
        var scale = material.TextureScale;
        if (material.MainTexture is RenderTexture)
        {
            // render targets are stored bottom row first: flip v so they show upright
            offset.Y = 1 - offset.Y;
            // With both changes the shader computes 1 - (v * scale + offset). For v 0.5, scale 1
            // and offset 0.25, the plain result 0.75 becomes -0.5 + 0.75 = 0.25.
            scale.Y = -scale.Y;
        }
        if (offset != _lastOffset) { Set(_texOffset, offset); _lastOffset = offset; }
        if (scale != _lastScale) { Set(_texScale, scale); _lastScale = scale; }
        Raylib.DrawMesh(mesh, _material, RaylibConversion.ToRl(world));
    }

    /// <summary>Draws the sky dome (a mesh around the viewer) coloured by direction.</summary>
    public static unsafe void DrawSky(in Raylib_cs.Mesh dome, in Matrix4x4 world)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, 255);
        Set(_sky, 1f);
        // The last material drawn may have left a lower fill, which would cut away part of the
        // dome. Going through the cache keeps the remembered value right for the next Draw.
        SetCached(_fill, 1f, ref _lastFill);
        Raylib.DrawMesh(dome, _material, RaylibConversion.ToRl(world));
        // Lowered again at once, or surfaces drawn later in the pass would be painted as sky.
        Set(_sky, 0f);
    }

    public static void Unload()
    {
        if (!_loaded) return;
        Raylib.UnloadShader(_shader);
        _loaded = false;
        // A newly loaded program does not hold the old uniform values, so the remembered ones must
        // go, or SetCached would skip uploads that the new program needs.
        _lastLit = _lastFogged = _lastFill = float.NaN;
        _lastOffset = _lastScale = new Vector2(float.NaN);
    }

    /// <summary>
    /// Alpha is dropped because the shader's light, fog and sky colours are vec3.
    /// </summary>
    static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);
    /// <summary>
    /// Every write to a cached uniform must come through here; a direct Set would leave the
    /// remembered value out of step with the program.
    /// </summary>
    static void SetCached(int loc, float v, ref float last)
    {
        if (v == last) return;
        Set(loc, v);
        last = v;
    }

    static void Set(int loc, float v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Float);
    static void Set(int loc, Vector2 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec2);
    static void Set(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
}
