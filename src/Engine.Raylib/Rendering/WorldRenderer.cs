using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// Draws a scene's world: the sky, one cached mesh per cube group (skipped when outside the view),
/// the far terrain, the clouds, the outline of the targeted cell, the player's hand and the
/// crosshair. <see cref="Prepare"/> runs before drawing on every frame, drawn or not: it follows
/// the scene, schedules the meshes and uploads the far tiles that arrived (so their build buffers
/// come back on frames not drawn); <see cref="Draw"/> uploads the group meshes that are ready and draws, and
/// changes nothing but GPU state and its own records and counters. Steady frames allocate nothing.
/// </summary>
public sealed class WorldRenderer : IDisposable, IFramePreparer, IDrawCounters
{
    // How much a translucent face (water) covers of what lies behind it.
    private const float TranslucentOpacity = 0.62f;

    // Past this distance a group is drawn without its detail (plants, and what only foliage's holes
    // or water show), with its foliage filled in and its water opaque: a hole or a blade there is a
    // pixel or two across.
    private const float DetailDistance = 40f;

    private readonly WorldShader shader;
    private readonly CloudLayer? clouds;
    private readonly SceneViews views = new();
    private readonly GroupMeshes meshes;
    private readonly FarRenderer far = new();
    private readonly SectionWalk walk = new();
    private GroupView[] order = new GroupView[256];
    private float[] nearness = new float[256];
    private int walkedVersion = -1;
    private Material material;
    private readonly AtlasTextures atlases = new();
    private readonly AtlasTextures filledAtlases = new(foliageFilled: true);
    private Texture2D atlasTexture;
    private Texture2D filledTexture;

    private WorldRenderer(Log log, WorldShader shader)
    {
        meshes = new GroupMeshes(log);
        this.shader = shader;
        clouds = CloudLayer.Load();
        material = LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    public int TrianglesDrawn { get; private set; }

    public int GroupsDrawn { get; private set; }

    public int GroupsCulled { get; private set; }

    public int FarTilesDrawn => far.TilesDrawn;

    public int FarTrianglesDrawn => far.TrianglesDrawn;

    public int GroupsRebuilt { get; private set; }

    public long FramesDrawn { get; private set; }

    /// <summary>Needs an open window; null when the GPU refuses the block shader.</summary>
    public static WorldRenderer? Create(Log log)
    {
        var shader = WorldShader.Load();
        return shader is null ? null : new WorldRenderer(log, shader);
    }

    /// <summary>Follows the scene's cameras and settings; call before the frame step too, so cameras know the window's size.</summary>
    public void Track(Scene scene, int screenWidth, int screenHeight)
    {
        if (views.Follow(scene))
        {
            meshes.Reset();
            far.ReleaseAll();
        }

        views.Prune();
        views.SetScreenSize(screenWidth, screenHeight);
    }

    /// <summary>Takes over the far terrain's lists and schedules the group meshes the next picture needs.</summary>
    public void Prepare(Scene scene, int screenWidth, int screenHeight)
    {
        Track(scene, screenWidth, screenHeight);
        var settings = views.ActiveSettings();
        if (settings is null)
        {
            return;
        }

        far.Prepare(settings.Far);
        var camera = views.ActiveCamera();
        if (camera is null)
        {
            return;
        }

        // Nothing behind a full-screen panel is drawn, nor are its meshes rebuilt, so loading runs at the machine's pace.
        if (!settings.IsCovered())
        {
            meshes.Prepare(views.Groups, settings, camera.Transform.Position);
        }
    }

    /// <summary>Draws the world if the scene has render settings and a camera; false when it has not.</summary>
    public bool Draw(int screenWidth, int screenHeight)
    {
        FramesDrawn++;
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

        if (settings.IsCovered())
        {
            return true;
        }

        UploadAtlas(settings);
        GroupsRebuilt = meshes.Upload(views.Groups);
        var view = ViewPoint.Of(camera) with { Aspect = screenHeight > 0 ? (float)screenWidth / screenHeight : 1f };

        // With far terrain on, the fog moves out to its edge and hides that instead of the loaded area's.
        var underWater = settings.UnderWater;
        var fog = underWater ? UnderWater.FogDistance : settings.Far.IsOn ? MathF.Max(settings.FogDistance, settings.Far.Distance) : settings.FogDistance;
        var water = UnderWater.FogColour(settings.Sky.Light);
        var viewMatrix = ViewMath.View(view.Position, view.Rotation);
        var projection = ViewMath.Projection(view.FieldOfView, view.Aspect, view.NearPlane, MathF.Max(view.FarPlane, fog * 1.5f));
        var frustum = Frustum.FromViewProjection(viewMatrix * projection);
        shader.Set(view.Position, underWater ? water : settings.SkyTop, underWater ? water : settings.SkyHorizon, settings.Sky.Light, fog, settings.Atlas.Columns, settings.Atlas.Rows);

        BeginView(viewMatrix, projection);
        DrawGroups(frustum, view.Position, fog);
        if (!underWater)
        {
            far.Draw(settings.Far, settings, material, frustum, view.Position, fog);
            TrianglesDrawn += far.TrianglesDrawn;
        }

        DrawSkyBehind(settings, view, screenWidth, screenHeight, viewMatrix, projection, underWater ? water : null);
        if (settings.Sky.Clouds && !underWater)
        {
            clouds?.Draw(settings.Sky, settings.SkyHorizon, view.Position);
        }

        DrawTranslucent(frustum, view.Position, fog);

        if (settings.HighlightedCell is { } cell)
        {
            TargetOutline.Draw(cell, settings.HighlightRefused);
        }

        if (settings.Hand.Visible)
        {
            HandPainter.Draw(settings, view, atlasTexture);
        }

        EndMode3D();
        if (underWater)
        {
            UnderWater.DrawVeil(screenWidth, screenHeight);
        }

        if (settings.ShowCrosshair)
        {
            DrawCrosshair(screenWidth, screenHeight);
        }

        return true;
    }

    public void Dispose()
    {
        meshes.Dispose();
        views.ReleaseAll();
        far.Dispose();
        atlases.Unload();
        filledAtlases.Unload();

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
    private static void DrawSkyBehind(RenderSettings settings, in ViewPoint view, int width, int height, Matrix4x4 viewMatrix, Matrix4x4 projection, Vector3? water)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ViewMath.FarPlaneScreen(width, height)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        if (water is { } colour)
        {
            UnderWater.DrawBackdrop(colour, width, height);
        }
        else
        {
            Sky.Draw(settings, view, width, height);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewMatrix));
    }

    private void DrawGroups(in Frustum frustum, Vector3 eye, float fog)
    {
        var groups = views.Groups;
        Walk(groups, eye);
        var count = 0;
        for (var i = 0; i < groups.Count; i++)
        {
            var entry = groups[i];
            if (entry.Mesh.IsEmpty || !entry.Group.Object.IsAlive || !entry.Group.Object.ActiveInHierarchy)
            {
                continue;
            }

            // A group wholly past the fog distance would come out in the fog colour only: skip it too.
            var distance = ViewMath.DistanceToBox(eye, entry.Mesh.BoundsMin, entry.Mesh.BoundsMax);
            if (distance >= fog || !frustum.Intersects(entry.Mesh.BoundsMin, entry.Mesh.BoundsMax))
            {
                GroupsCulled++;
                continue;
            }

            if (count == order.Length)
            {
                Array.Resize(ref order, count * 2);
                Array.Resize(ref nearness, count * 2);
            }

            order[count] = entry;
            nearness[count++] = distance;
        }

        if (count == 0)
        {
            return;
        }

        // Nearest first, so that the depth test turns away the hidden pixels behind before they are shaded.
        Array.Sort(nearness, order, 0, count);
        Rlgl.DrawRenderBatchActive();
        BoundDraw.Begin(material, Matrix4x4.Identity);
        var detail = true;
        for (var i = 0; i < count; i++)
        {
            if (detail && nearness[i] >= DetailDistance)
            {
                // Nearest first: every group from here on is far.
                detail = false;
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(filledTexture.Id);
            }

            TrianglesDrawn += order[i].Mesh.DrawSeen(eye, frustum, walk, detail);
        }

        BoundDraw.End();
        GroupsDrawn = count;
        Array.Clear(order, 0, count);
    }

    /// <summary>Finds the sections in sight, after telling the walk of the meshes' sections again if any mesh changed.</summary>
    private void Walk(List<GroupView> groups, Vector3 eye)
    {
        if (meshes.Version != walkedVersion)
        {
            walkedVersion = meshes.Version;
            walk.Clear();
            foreach (var entry in groups)
            {
                if (!entry.Dropped && entry.Group.Object.IsAlive && entry.Group.Object.ActiveInHierarchy)
                {
                    foreach (var (section, links) in entry.Mesh.Links)
                    {
                        walk.Add(section, links);
                    }
                }
            }
        }

        walk.Walk(eye);
    }

    /// <summary>
    /// Translucent faces go last, blended over everything drawn and without writing depth, so
    /// that the ground under water shows through and no face hides another behind it. Past the
    /// detail distance they are drawn opaque, as the far terrain draws the sea, since what lies
    /// under them is left out there.
    /// </summary>
    private void DrawTranslucent(in Frustum frustum, Vector3 eye, float fog)
    {
        var groups = views.Groups;
        // The opacity set for the pass; 0 until its first group is drawn.
        var opacity = 0f;
        for (var i = groups.Count - 1; i >= 0; i--)
        {
            var entry = groups[i];
            if (!entry.Mesh.HasTranslucent || !entry.Group.Object.IsAlive || !entry.Group.Object.ActiveInHierarchy)
            {
                continue;
            }

            var distance = ViewMath.DistanceToBox(eye, entry.Mesh.BoundsMin, entry.Mesh.BoundsMax);
            if (distance >= fog || !frustum.Intersects(entry.Mesh.BoundsMin, entry.Mesh.BoundsMax))
            {
                continue;
            }

            if (opacity == 0f)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
            }

            var wanted = distance >= DetailDistance ? 1f : TranslucentOpacity;
            if (wanted != opacity)
            {
                shader.SetOpacity(wanted);
                opacity = wanted;
            }

            entry.Mesh.DrawTranslucent(material);
        }

        if (opacity != 0f)
        {
            shader.SetOpacity(1f);
            Rlgl.EnableDepthMask();
        }
    }

    private void UploadAtlas(RenderSettings settings)
    {
        if (!atlases.IsUploaded(settings.Atlas))
        {
            atlasTexture = atlases.For(settings.Atlas);
            filledTexture = filledAtlases.For(settings.Atlas);
            SetMaterialTexture(ref material, MaterialMapIndex.Albedo, atlasTexture);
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
