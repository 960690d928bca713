using System.Numerics;
using Raylib_cs;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// The shader of far terrain coloured flat: the vertex colour (tile colour times face shade) in
/// the daylight, fogged towards the sky's colour behind it. All of it is worked out per corner:
/// these faces lie far off, where the fog changes slowly, and a fragment only blends.
/// </summary>
internal sealed class FarShader
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 light;
        uniform vec2 fogRange;
        out vec3 fragColor;
        void main()
        {
            vec3 toEye = vertexPosition - viewPos;
            float distance = length(toEye);
            // The same gradient as the sky drawn behind: horizon colour at eye level and below.
            float elevation = asin(clamp(toEye.y / max(distance, 0.001), -1.0, 1.0));
            vec3 sky = mix(skyHorizon, skyTop, sqrt(clamp(elevation / 1.5707964, 0.0, 1.0)));
            float fog = clamp((distance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fragColor = mix(vertexColor.rgb * light, sky, fog);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor, 1.0);
        }
        """;

    private readonly SkyFog skyFog;

    private FarShader(Shader shader)
    {
        Shader = shader;
        skyFog = new SkyFog(shader);
    }

    public Shader Shader { get; }

    /// <summary>Compiles the shader; null when the driver refused it.</summary>
    public static FarShader? Load() => SkyFog.Compile(VertexSource, FragmentSource) is { } shader ? new FarShader(shader) : null;

    /// <summary>The same fog as the block shader's.</summary>
    public void Set(Vector3 viewPosition, Vector3 top, Vector3 horizon, Vector3 daylight, float fogDistance) =>
        skyFog.Set(viewPosition, top, horizon, daylight, fogDistance);
}
