namespace Cubestead.Engine;

/// <summary>
/// Work for the frame about to be shown: meshes to schedule, copies to take, the interface to lay
/// out. It runs after the frame step on every frame, drawn or not, so that drawing only uploads
/// what is ready and draws it.
/// </summary>
public interface IFramePreparer
{
    void Prepare(Scene scene, int screenWidth, int screenHeight);
}
