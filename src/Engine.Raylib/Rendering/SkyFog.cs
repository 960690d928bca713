using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// What every world shader is told of the sky behind it: the eye, the sky's two colours, the
/// daylight and the fog, which starts at half the fog distance and is total at the distance itself.
/// </summary>
internal readonly struct SkyFog
{
    private readonly Shader shader;
    private readonly int viewPos;
    private readonly int skyTop;
    private readonly int skyHorizon;
    private readonly int light;
    private readonly int fogRange;

    public SkyFog(Shader shader)
    {
        this.shader = shader;
        viewPos = GetShaderLocation(shader, "viewPos");
        skyTop = GetShaderLocation(shader, "skyTop");
        skyHorizon = GetShaderLocation(shader, "skyHorizon");
        light = GetShaderLocation(shader, "light");
        fogRange = GetShaderLocation(shader, "fogRange");
    }

    /// <summary>Compiles a shader; null when the driver refused it (raylib then hands back its default).</summary>
    public static Shader? Compile(string vertexSource, string fragmentSource)
    {
        var compiled = LoadShaderFromMemory(vertexSource, fragmentSource);
        return compiled.Id == 0 || compiled.Id == Rlgl.GetShaderIdDefault() ? null : compiled;
    }

    /// <summary>Sets the shared uniforms; the fog's start and end distance, for what a shader adds.</summary>
    public Vector2 Set(Vector3 viewPosition, Vector3 top, Vector3 horizon, Vector3 daylight, float fogDistance)
    {
        var far = MathF.Max(fogDistance, 1f);
        var range = new Vector2(far * 0.5f, far);
        SetShaderValue(shader, viewPos, viewPosition, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, skyTop, top, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, skyHorizon, horizon, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, light, daylight, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, fogRange, range, ShaderUniformDataType.Vec2);
        return range;
    }
}
