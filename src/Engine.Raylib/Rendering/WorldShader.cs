using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// The block shader: the atlas tile picked by the vertex alpha and repeated across merged
/// faces, lit by the vertex colour (face shade times corner occlusion) times the brighter of the
/// daylit sky light and the warm block light, then fogged towards the
/// sky colour behind it, so that nothing shows past the fog distance and far blocks fade into
/// the sky instead of standing out against it. All that is the same across a face is worked out
/// per corner; a pixel does one texture read, the fog distance and a mix.
/// </summary>
internal sealed class WorldShader
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 light;
        uniform vec3 blockTint;
        uniform vec2 atlasGrid;
        uniform vec2 fogRange;
        out vec2 fragTexCoord;
        out vec3 fragColor;
        flat out vec2 fragTile;
        out vec3 fragSky;
        out vec3 fragToEye;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            // Red is the corner shading, green the sky's brightness (which the day scales), blue the
            // blocks' (warm, the same by day and night).
            fragColor = vertexColor.r * max(vertexColor.g * light, vertexColor.b * blockTint);
            // The tile is the same at every corner of a face: pick it once, not per pixel.
            float tile = floor(vertexColor.a * 255.0 + 0.5);
            fragTile = vec2(mod(tile, atlasGrid.x), floor(tile / atlasGrid.x));
            vec3 toEye = vertexPosition - viewPos;
            // Scaled so that the fog is the eye distance less one, clamped: a single subtraction per pixel.
            fragToEye = toEye / (fogRange.y - fogRange.x);
            // The same gradient as the sky drawn behind: horizon colour at eye level and below.
            // It changes slowly across a face, so it is worked out per corner.
            float elevation = asin(clamp(normalize(toEye).y, -1.0, 1.0));
            fragSky = mix(skyHorizon, skyTop, sqrt(clamp(elevation / 1.5707964, 0.0, 1.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragColor;
        flat in vec2 fragTile;
        in vec3 fragSky;
        in vec3 fragToEye;
        uniform sampler2D texture0;
        uniform vec2 atlasGrid;
        uniform float fogStart;
        uniform float opacity;
        out vec4 finalColor;
        void main()
        {
            // Half a texel in from the tile's edge, so point sampling never reads a neighbour tile.
            vec2 inTile = clamp(fract(fragTexCoord), vec2(0.5 / 16.0), vec2(1.0 - 0.5 / 16.0));
            vec4 texel = texture(texture0, (fragTile + inTile) / atlasGrid);
            // See-through tiles are cut out, so they need no sorting and write depth like the rest.
            if (texel.a < 0.5) discard;
            // Distance is not linear across a large merged face, so a per-corner fog would fog the
            // ground under the player through a wide face: the length stays per pixel.
            float fog = clamp(length(fragToEye) - fogStart, 0.0, 1.0);
            finalColor = vec4(mix(texel.rgb * fragColor, fragSky, fog), opacity);
        }
        """;

    private readonly SkyFog skyFog;
    private readonly int atlasGrid;
    private readonly int fogStart;
    private readonly int blockTint;
    private readonly int opacity;

    private WorldShader(Shader shader)
    {
        Shader = shader;
        skyFog = new SkyFog(shader);
        atlasGrid = GetShaderLocation(shader, "atlasGrid");
        fogStart = GetShaderLocation(shader, "fogStart");
        blockTint = GetShaderLocation(shader, "blockTint");
        opacity = GetShaderLocation(shader, "opacity");
        SetOpacity(1f);
    }

    public Shader Shader { get; }

    /// <summary>Compiles the shader; null when the driver refused it (raylib then keeps its default).</summary>
    public static WorldShader? Load() => SkyFog.Compile(VertexSource, FragmentSource) is { } shader ? new WorldShader(shader) : null;

    /// <summary>How much of what lies behind shows through: 1 for the solid pass, less for the translucent one.</summary>
    public void SetOpacity(float value) => SetShaderValue(Shader, opacity, value, ShaderUniformDataType.Float);

    public void Set(Vector3 viewPosition, Vector3 top, Vector3 horizon, Vector3 daylight, float fogDistance, int atlasColumns, int atlasRows)
    {
        var fog = skyFog.Set(viewPosition, top, horizon, daylight, fogDistance);
        // The start in the scaled distance that the vertex stage hands on.
        SetShaderValue(Shader, fogStart, fog.X / (fog.Y - fog.X), ShaderUniformDataType.Float);
        SetShaderValue(Shader, atlasGrid, new Vector2(atlasColumns, atlasRows), ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, blockTint, LightLevels.BlockTint, ShaderUniformDataType.Vec3);
    }
}
