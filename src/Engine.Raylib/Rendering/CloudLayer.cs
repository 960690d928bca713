using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// A flat layer of blocky clouds: one large quad centred under the eye, its texture scrolled by
/// the wind, fading into the horizon colour towards its rim. Drawn after the blocks, so hills
/// hide it, and without writing depth.
/// </summary>
internal sealed class CloudLayer : IDisposable
{
    // World units per cloud cell, and how far the layer reaches from the eye.
    private const float CellSize = 12f;
    private const float Reach = 640f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        out vec2 fragTexCoord;
        out vec2 fragFlat;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragFlat = vertexPosition.xz - viewPos.xz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragFlat;
        uniform sampler2D texture0;
        uniform vec3 cloudColour;
        uniform vec3 skyHorizon;
        uniform vec2 fadeRange;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            float fade = clamp((length(fragFlat) - fadeRange.x) / (fadeRange.y - fadeRange.x), 0.0, 1.0);
            finalColor = vec4(mix(cloudColour, skyHorizon, fade), texel.a * (1.0 - fade * fade));
        }
        """;

    private readonly Shader shader;
    private readonly Texture2D texture;
    private readonly int viewPos;
    private readonly int cloudColour;
    private readonly int skyHorizon;
    private readonly int fadeRange;

    private CloudLayer(Shader shader, Texture2D texture)
    {
        this.shader = shader;
        this.texture = texture;
        viewPos = GetShaderLocation(shader, "viewPos");
        cloudColour = GetShaderLocation(shader, "cloudColour");
        skyHorizon = GetShaderLocation(shader, "skyHorizon");
        fadeRange = GetShaderLocation(shader, "fadeRange");
    }

    /// <summary>Null when the driver refuses the shader: the sky then has no clouds.</summary>
    public static CloudLayer? Load()
    {
        if (SkyFog.Compile(VertexSource, FragmentSource) is not { } shader)
        {
            return null;
        }

        // Sharp cells for the blocky look; repeat so the scrolled layer never runs out.
        var texture = PixelTextures.Upload(CloudPattern.Build(), CloudPattern.Size, CloudPattern.Size, TextureWrap.Repeat);
        return new CloudLayer(shader, texture);
    }

    /// <summary>Draws the layer; call inside the world's 3D view.</summary>
    public void Draw(SkyLook sky, Vector3 horizon, Vector3 eye)
    {
        var y = sky.CloudHeight;
        SetShaderValue(shader, viewPos, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, cloudColour, sky.CloudColour, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, skyHorizon, horizon, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, fadeRange, new Vector2(Reach * 0.3f, Reach), ShaderUniformDataType.Vec2);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        BeginShaderMode(shader);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        var scale = 1f / (CellSize * CloudPattern.Size);
        ReadOnlySpan<(float X, float Z)> corners = [(-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f)];
        foreach (var (cx, cz) in corners)
        {
            var x = eye.X + (cx * Reach);
            var z = eye.Z + (cz * Reach);
            Rlgl.TexCoord2f((x - sky.CloudOffset.X) * scale, (z - sky.CloudOffset.Y) * scale);
            Rlgl.Vertex3f(x, y, z);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        UnloadTexture(texture);
        UnloadShader(shader);
    }
}
