using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// Draws a scene's world: the sky, one cached mesh per cube group (rebuilt when its children
/// change, or on workers from the group's source when it is invalidated; skipped when outside
/// the view), the clouds, the outline of the targeted cell, the
/// player's hand and the crosshair.
/// Steady frames allocate nothing.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    // Work the main thread does for meshes from sources in one frame; the rest waits for the next.
    private const int MaxUploadsPerFrame = 4;
    private const int MaxSnapshotsPerFrame = 4;
    private const int MeshWorkers = 2;

    private readonly Log log;
    private readonly CubeMeshJobs jobs = new(MeshWorkers, (MeshWorkers * 2) + 2);
    private readonly List<GroupView> wanting = [];
    private int epoch;
    private readonly WorldShader shader;
    private readonly CloudLayer? clouds;
    private readonly SceneViews views = new();
    private readonly CubeMesher mesher = new();
    private readonly CubeMesh scratch = new();
    private readonly FarRenderer far = new();
    private Material material;
    private readonly AtlasTextures atlases = new();
    private Texture2D atlasTexture;
    private IOpacity? meshedOpacity;

    private WorldRenderer(Log log, WorldShader shader)
    {
        this.log = log;
        this.shader = shader;
        clouds = CloudLayer.Load();
        material = LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <summary>Triangles sent to the GPU in the last frame.</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Cube groups drawn, and skipped as outside the view or past the fog, in the last frame.</summary>
    public int GroupsDrawn { get; private set; }

    public int GroupsCulled { get; private set; }

    /// <summary>Far tiles drawn in the last frame, and the triangles among <see cref="TrianglesDrawn"/> that were theirs.</summary>
    public int FarTilesDrawn => far.TilesDrawn;

    public int FarTrianglesDrawn => far.TrianglesDrawn;

    /// <summary>Group meshes rebuilt in the last frame.</summary>
    public int GroupsRebuilt { get; private set; }

    /// <summary>Needs an open window; null when the GPU refuses the block shader.</summary>
    public static WorldRenderer? Create(Log log)
    {
        var shader = WorldShader.Load();
        return shader is null ? null : new WorldRenderer(log, shader);
    }

    /// <summary>Follows the scene's cameras and settings; call every frame, before drawing.</summary>
    public void Track(Scene scene, int screenWidth, int screenHeight)
    {
        if (views.Follow(scene))
        {
            meshedOpacity = null;
            far.ReleaseAll();
        }

        views.Prune();
        views.SetScreenSize(screenWidth, screenHeight);
    }

    /// <summary>Draws the world if the scene has render settings and a camera; false when it has not.</summary>
    public bool Draw(int screenWidth, int screenHeight)
    {
        TrianglesDrawn = 0;
        GroupsDrawn = 0;
        GroupsCulled = 0;
        GroupsRebuilt = 0;
        var settings = views.ActiveSettings();
        var camera = views.ActiveCamera();
        if (settings is null || camera is null)
        {
            return false;
        }

        // Nothing behind a full-screen panel is drawn, nor are its meshes rebuilt, so loading runs at the machine's pace.
        if (settings.IsCovered())
        {
            // The far terrain still streams behind the cover, so the horizon is there when it lifts.
            settings.Far.Watched = true;
            settings.TrianglesDrawn = 0;
            return true;
        }

        PrepareAtlas(settings);
        var view = ViewPoint.Of(camera) with { Aspect = screenHeight > 0 ? (float)screenWidth / screenHeight : 1f };

        // With far terrain on, the fog moves out to its edge and hides that instead of the loaded area's.
        var fog = settings.Far.IsOn ? MathF.Max(settings.FogDistance, settings.Far.Distance) : settings.FogDistance;
        var viewMatrix = ViewMath.View(view.Position, view.Rotation);
        var projection = ViewMath.Projection(view.FieldOfView, view.Aspect, view.NearPlane, MathF.Max(view.FarPlane, fog * 1.5f));
        var frustum = Frustum.FromViewProjection(viewMatrix * projection);
        shader.Set(view.Position, settings.SkyTop, settings.SkyHorizon, settings.Sky.Light, fog, settings.Atlas.Columns, settings.Atlas.Rows);

        BeginView(viewMatrix, projection);
        DrawGroups(settings, frustum, view.Position, fog);
        far.Draw(settings.Far, settings, material, frustum, view.Position, fog);
        TrianglesDrawn += far.TrianglesDrawn;
        DrawSkyBehind(settings, view, screenWidth, screenHeight, viewMatrix, projection);
        if (settings.Sky.Clouds)
        {
            clouds?.Draw(settings.Sky, settings.SkyHorizon, view.Position);
        }

        if (settings.HighlightedCell is { } cell)
        {
            TargetOutline.Draw(cell, settings.HighlightRefused);
        }

        if (settings.Hand.Visible)
        {
            HandPainter.Draw(settings, view, atlasTexture);
        }

        EndMode3D();
        settings.TrianglesDrawn = TrianglesDrawn;
        if (settings.ShowCrosshair)
        {
            DrawCrosshair(screenWidth, screenHeight);
        }

        return true;
    }

    public void Dispose()
    {
        jobs.Dispose();
        views.ReleaseAll();
        far.Dispose();
        atlases.Unload();

        clouds?.Dispose();
        UnloadShader(shader.Shader);
        // The material's maps were allocated with it; the shader and texture are freed above.
        unsafe
        {
            MemFree(material.Maps);
        }
    }

    private static void BeginView(Matrix4x4 view, Matrix4x4 projection)
    {
        // raylib's own camera would fix the clip planes and assume a right-handed world; start its 3D
        // mode for the state it sets, then put our matrices in (raylib's are the transposes).
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Axes.Up, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    /// <summary>
    /// The sky goes in after the blocks, on the far plane and without writing depth, so its pixels
    /// are filled only where no block stands instead of under every block as well.
    /// </summary>
    private static void DrawSkyBehind(RenderSettings settings, in ViewPoint view, int width, int height, Matrix4x4 viewMatrix, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ViewMath.FarPlaneScreen(width, height)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Sky.Draw(settings, view, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewMatrix));
    }

    private void DrawGroups(RenderSettings settings, in Frustum frustum, Vector3 eye, float fog)
    {
        var rebuildAll = settings.Opacity != meshedOpacity;
        meshedOpacity = settings.Opacity;
        if (rebuildAll)
        {
            epoch++;
        }

        TakeFinishedMeshes();
        wanting.Clear();
        var groups = views.Groups;
        for (var i = groups.Count - 1; i >= 0; i--)
        {
            var entry = groups[i];
            if (!entry.Group.Object.IsAlive)
            {
                entry.Drop();
                groups[i] = groups[^1];
                groups.RemoveAt(groups.Count - 1);
                continue;
            }

            if (!entry.Group.Object.ActiveInHierarchy)
            {
                continue;
            }

            var transform = entry.Group.Transform;
            if (entry.Group.Source is not null)
            {
                if (!entry.InFlight && entry.BuiltStamp != Stamp(entry))
                {
                    wanting.Add(entry);
                }
            }
            else if (rebuildAll || entry.ChildrenVersion != transform.ChildrenVersion || entry.Revision != entry.Group.Revision)
            {
                Rebuild(entry, settings);
            }

            if (entry.Mesh.IsEmpty)
            {
                continue;
            }

            // A group wholly past the fog distance would come out in the fog colour only: skip it too.
            if (ViewMath.DistanceToBox(eye, entry.Mesh.BoundsMin, entry.Mesh.BoundsMax) >= fog
                || !frustum.Intersects(entry.Mesh.BoundsMin, entry.Mesh.BoundsMax))
            {
                GroupsCulled++;
                continue;
            }

            entry.Mesh.Draw(material);
            GroupsDrawn++;
            TrianglesDrawn += entry.Mesh.TriangleCount;
        }

        SubmitWanted(settings, eye);
    }

    private long Stamp(GroupView entry) => ((long)epoch << 32) | (uint)entry.Group.Revision;

    /// <summary>Uploads what the workers have finished, a few meshes a frame; results for groups gone since are dropped.</summary>
    private void TakeFinishedMeshes()
    {
        for (var uploads = 0; uploads < MaxUploadsPerFrame && jobs.TryTake(out var job); uploads++)
        {
            var entry = (GroupView)job.Owner!;
            entry.InFlight = false;
            if (!entry.Dropped)
            {
                if (job.Error is { } error)
                {
                    // The group keeps its last mesh and is tried again when it next changes.
                    log.Error("meshing " + entry.Group.Object.Name + " failed", error);
                }
                else
                {
                    entry.Mesh.Upload(job.Mesh);
                    GroupsRebuilt++;
                }

                entry.BuiltStamp = job.Stamp;
            }

            jobs.Return(job);
        }
    }

    /// <summary>Copies the cubes of a few groups that need a new mesh, nearest first, and hands them to the workers.</summary>
    private void SubmitWanted(RenderSettings settings, Vector3 eye)
    {
        for (var sent = 0; sent < MaxSnapshotsPerFrame && wanting.Count > 0; sent++)
        {
            var nearest = 0;
            var best = float.MaxValue;
            for (var i = 0; i < wanting.Count; i++)
            {
                var d = Vector3.DistanceSquared(eye, wanting[i].Group.Source!.Centre);
                if (d < best)
                {
                    best = d;
                    nearest = i;
                }
            }

            var entry = wanting[nearest];
            wanting[nearest] = wanting[^1];
            wanting.RemoveAt(wanting.Count - 1);
            if (jobs.Rent() is not { } job)
            {
                return;
            }

            job.Owner = entry;
            job.Stamp = Stamp(entry);
            entry.Group.Source!.Snapshot(job.Snapshot);
            entry.InFlight = true;
            jobs.Submit(job, settings.Atlas);
        }
    }

    private void Rebuild(GroupView entry, RenderSettings settings)
    {
        entry.ChildrenVersion = entry.Group.Transform.ChildrenVersion;
        entry.Revision = entry.Group.Revision;
        try
        {
            mesher.Build(entry.Group.Transform, settings.Opacity, settings.Atlas, scratch);
            entry.Mesh.Upload(scratch);
            GroupsRebuilt++;
        }
        catch (Exception error)
        {
            // The group stays as it was drawn before and is tried again when it next changes.
            log.Error("meshing " + entry.Group.Object.Name + " failed", error);
        }
    }

    private void PrepareAtlas(RenderSettings settings)
    {
        if (atlases.IsUploaded(settings.Atlas))
        {
            return;
        }

        atlasTexture = atlases.For(settings.Atlas);
        SetMaterialTexture(ref material, MaterialMapIndex.Albedo, atlasTexture);
        // Tile numbers live in the meshes: new looks mean new meshes.
        epoch++;
        foreach (var entry in views.Groups)
        {
            entry.ChildrenVersion = -1;
        }
    }

    private static void DrawCrosshair(int width, int height)
    {
        var cx = width / 2;
        var cy = height / 2;
        const int Arm = 9;
        DrawRectangle(cx - Arm - 1, cy - 2, (2 * Arm) + 3, 5, new Color(0, 0, 0, 110));
        DrawRectangle(cx - 2, cy - Arm - 1, 5, (2 * Arm) + 3, new Color(0, 0, 0, 110));
        DrawRectangle(cx - Arm, cy - 1, (2 * Arm) + 1, 3, new Color(240, 240, 240, 230));
        DrawRectangle(cx - 1, cy - Arm, 3, (2 * Arm) + 1, new Color(240, 240, 240, 230));
    }
}
