using System.Numerics;
using Raylib_cs;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// Binds a material once for many runs of triangles drawn by hand, as raylib's mesh draw binds it
/// for one mesh drawn whole.
/// </summary>
internal static class BoundDraw
{
    // The model, then its current transform, view and projection, as raylib's mesh draw does it.
    public static unsafe void Begin(Material material, Matrix4x4 transform)
    {
        var shader = material.Shader;
        Rlgl.EnableShader(shader.Id);
        var model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var texture = material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id;
        if (texture > 0)
        {
            var unit = 0;
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.EnableTexture(texture);
            Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        }
    }

    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }
}
