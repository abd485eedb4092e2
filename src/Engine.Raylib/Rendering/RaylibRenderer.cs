using System.Numerics;
using Engine.RaylibBackend;
using Raylib_cs;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Draws the scene into the raylib window in the frame's drawing stage: lit, fogged meshes from the
/// main camera (settled mesh renderers merged into static batches), then particles, trails, sprites
/// and 3D text, then the canvases. The only place that turns our types into raylib's.
/// </summary>
public sealed unsafe partial class RaylibRenderer : EngineSystem, IDisposable
{
    private LitShader? lit;
    private Raylib_cs.Material material;
    private readonly StaticBatcher batcher = new();
    private TextPainter? text;
    private GlEntries? gl;
    private Texture2D dot;
    private bool ready;
    private string? capturePath;
    private readonly List<Renderer> dynamicList = new();
    // Drawn one by one, each with the indices its distance leaves (without its details when far), decided as it is sorted.
    private readonly List<(Renderer Renderer, int Indices)> wideList = new();
    private readonly List<StaticBatcher.Batch> batchOrder = new();
    private readonly List<StaticBatcher.Pack> packOrder = new();
    private readonly List<(Renderer Renderer, int Indices)> singleList = new();
    // The small moving things, in as many batches as they fill: the city waiting for its batches after a load fills
    // several, and one draw per batch beats one per member.
    private readonly List<DynamicBatch> moving = new() { new DynamicBatch() };
    private int movingInUse;
    private const int MaxMovingBatches = 4;
    private readonly OcclusionSet occlusion = new();

    /// <summary>Merge settled mesh renderers into big meshes (on by default; off draws every renderer on its own).</summary>
    public bool StaticBatching { get; set; } = true;
    /// <summary>
    /// Draw each static pack's runs in view by one call (where the context offers it); off joins them into the frame's
    /// call budget instead, drawing the hidden triangles between them too.
    /// </summary>
    public bool MultiDrawPacks { get; set; } = true;
    /// <summary>Whether the window's context offers the one call a pack (known once a frame was drawn).</summary>
    public bool CanMultiDraw => gl?.Available ?? false;
    /// <summary>Skip what lies outside the camera's view.</summary>
    public bool Culling { get; set; } = true;

    /// <summary>Draw calls of meshes in the last frame.</summary>
    public int MeshDrawCalls { get; private set; }
    /// <summary>Index runs the packs' parts in view came to in the last frame, before the smallest gaps were joined.</summary>
    public int PackRuns { get; private set; }
    /// <summary>Triangles in those runs: what the packs would submit with no call limit.</summary>
    public int PackRunTriangles { get; private set; }
    /// <summary>
    /// After this many of the packs' triangles the GPU is set to work on them, in a frame of at least twice as many (0:
    /// only at the frame's end). llvmpipe rasterizes only what was flushed, and the rest of a frame's queueing then
    /// runs beside it.
    /// </summary>
    public int FlushEveryTriangles { get; set; } = 16_000;
    /// <summary>Index ranges the packs were drawn in, in the last frame (in fewer calls when drawn together).</summary>
    public int PackRanges { get; private set; }
    /// <summary>Draw calls raylib's quad batch made in the last frame: one per run of quads on the same texture.</summary>
    public int BatchedDrawCalls { get; private set; }
    /// <summary>Mesh triangles handed to the GPU in the last frame (batches, moving things, single meshes).</summary>
    public int MeshTriangles { get; private set; }
    /// <summary>
    /// Count, in every <see cref="ClipCountPeriod"/>-th frame, the mesh triangles that leave the GPU's clipper
    /// (benchmarks: the query waits for the GPU). Off by default.
    /// </summary>
    public bool CountClippedTriangles { get; set; }
    public const int ClipCountPeriod = 8;
    /// <summary>Mesh triangles that left the clipper in the last frame, -1 when that frame was not counted or the driver cannot.</summary>
    public long ClippedMeshTriangles { get; private set; } = -1;
    private ClipCounter? clipCounter;
    /// <summary>All draw calls of the last frame.</summary>
    public int DrawCalls => MeshDrawCalls + BatchedDrawCalls;
    /// <summary>Draw calls of the last frame's 3D world (meshes, particles, trails, sprites, 3D text).</summary>
    public int WorldDrawCalls { get; private set; }
    /// <summary>Renderers merged into the last frame's batches of moving things.</summary>
    public int MovingBatched
    {
        get
        {
            var members = 0;
            for (var i = 0; i <= movingInUse; i++) members += moving[i].Members;
            return members;
        }
    }
    /// <summary>Renderers drawn on their own in the last frame (not merged, not see-through).</summary>
    public int SingleDraws { get; private set; }
    /// <summary>Occluders used in the last frame.</summary>
    public int Occluders => occlusion.Count;
    /// <summary>Vertices the static batches built in the last frame, and batches still waiting.</summary>
    public int StaticBatchBuiltVertices => batcher.LastBuiltVertices;
    public int StaticBatchesWaiting => batcher.DirtyCount;
    /// <summary>Vertices the static batches may build per frame.</summary>
    internal int StaticBatchBudget { get => batcher.Budget; set => batcher.Budget = value; }
    /// <summary>Milliseconds the static batches may spend building per frame.</summary>
    internal double StaticBatchTimeBudget { get => batcher.TimeBudget; set => batcher.TimeBudget = value; }
    public int StaticBatchCount => batcher.Batches.Count;
    /// <summary>Arrays the static batches' meshes made new so far (not taken from earlier builds, this scene's or the last's).</summary>
    internal int StaticBatchArraysMade => batcher.ArraysMade;
    public int StaticBatchRebuilds => batcher.Rebuilds;
    /// <summary>Bytes of mesh arrays the batcher keeps for its next builds.</summary>
    internal long StaticBatchSpareBytes => batcher.SpareBytes;
    public int TextRenders => text?.Renders ?? 0;
    public string? FontPath => text?.FontPath;

    /// <summary>Saves the next drawn frame as PNG to <paramref name="path"/>.</summary>
    public void CaptureNextFrame(string path) => capturePath = path;
    public bool CapturePending => capturePath is not null;
    /// <summary>Whether the last requested screenshot was written.</summary>
    public bool LastCaptureSaved { get; private set; }

    private void EnsureReady()
    {
        if (ready) return;
        lit = new LitShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit.Shader;
        text = new TextPainter();
        gl = new GlEntries();
        var img = Raylib.GenImageGradientRadial(32, 32, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
        ready = true;
    }

    /// <summary>
    /// Compiles the drawing programs and draws a box with each, off the frames the game shows: the first frame of a
    /// new window otherwise waits for the GPU driver to build every program it meets.
    /// </summary>
    public void Warm()
    {
        EnsureReady();
        var world = RenderWorld.Of(Runtime);
        var box = GpuMesh.For(Engine.Mesh.Box(1f));
        Raylib.BeginDrawing();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreatePerspectiveFieldOfView(1f, 0.5625f, 0.3f, 100f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        lit!.SetFrame(world, Vector3.Zero);
        var near = Matrix4x4.CreateTranslation(0f, 0f, -5f);
        // Small enough for the per-vertex fog, then wide enough for the per-pixel one; lit and unlit each.
        var wide = Matrix4x4.CreateScale(LitShader.MaxFoggedEdge * 2f) * Matrix4x4.CreateTranslation(0f, 0f, -90f);
        foreach (var model in new[] { near, wide })
        foreach (var unlit in new[] { false, true })
            DrawGpu(box, model, Color.white, unlit);
        BeginMerged();
        box.DrawRange(0, box.Mesh.TriangleCount * 3);
        // The packs' call too, looked up here rather than in the first frame.
        if (gl!.Available) gl.Draw(box.Mesh.VaoId, [(0, box.Mesh.TriangleCount * 3)]);
        EndMerged();
        Flush();
        Rlgl.DisableDepthTest();
        // Back to the screen's own projection, which raylib's 2D drawing takes for granted.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // The canvases' atlas too: made, first written and first drawn from in the first frame that showed a canvas, it
        // cost that frame some 35 ms (then with a cleared image uploaded, and written into behind the city's queued draws).
        var white = atlas.White;
        Raylib.DrawTexturePro(atlas.Texture, white, new Rectangle(0, 0, 1, 1), Vector2.Zero, 0f, Rl(Color.white));
        Flush();
        Raylib.ClearBackground(Rl(world.SkyColor));
        Raylib.EndDrawing();
        box.Dispose();
        MeshDrawCalls = 0;
        MeshTriangles = 0;
    }

    public override void Draw()
    {
        EnsureReady();
        var world = RenderWorld.Of(Runtime);
        var cam = Camera.main;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Rl(cam?.backgroundColor ?? world.SkyColor));
        MeshDrawCalls = 0;
        MeshTriangles = 0;
        BatchedDrawCalls = 0;
        batchedTexture = NoTexture;
        if (cam is not null) Draw3D(world, cam);
        WorldDrawCalls = DrawCalls;
        GrabWorld();
        DrawCanvases();
        DrawNotice();
        if (capturePath is not null)
        {
            Flush();
            LastCaptureSaved = SavePng(capturePath);
            capturePath = null;
        }
        Runtime.Stages?.Mark(FrameStages.Stage.Overlay);
        Raylib.EndDrawing();
        Runtime.Stages?.Mark(FrameStages.Stage.Swap);
        if (Runtime.Clock.FrameCount % 120 == 0) text!.Sweep(atlas);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Draw3D(RenderWorld world, Camera cam)
    {
        var view = cam.GlViewMatrix();
        var proj = cam.GlProjectionMatrix();
        Flush();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        var frustum = Frustum.From(view * proj);
        lit!.SetFrame(world, cam.ViewPosition);
        ClippedMeshTriangles = -1;
        var counting = CountClippedTriangles && Runtime.Clock.FrameCount % ClipCountPeriod == 0 && (clipCounter ??= new ClipCounter()).Works;
        if (counting) clipCounter!.Begin();

        dynamicList.Clear();
        wideList.Clear();
        var eye = cam.ViewPosition;
        // The scene is drawn up to the draw distance or the fog's end, the stand-ins of what lies past it as far as the fog lets show.
        standInReach = Culling ? Reach(world, cam) : float.PositiveInfinity;
        drawDistance = Culling ? world.DrawDistance : float.PositiveInfinity;
        var reach = MathF.Min(standInReach, drawDistance + FogMargin);
        detailReach = Culling ? world.DetailDistance : float.PositiveInfinity;
        smallReach = Culling ? MathF.Min(world.SmallDetailDistance, world.DetailDistance) : float.PositiveInfinity;
        var stages = Runtime.Stages;
        stages?.Mark(FrameStages.Stage.DrawStart);
        if (StaticBatching)
        {
            batcher.Stages = stages;
            batcher.Update(world, Runtime.Clock.Time, eye, reach, Culling ? frustum : null);
            stages?.Mark(FrameStages.Stage.Joiners);
            batcher.Rebuild(eye, Culling ? frustum : null);
            stages?.Mark(FrameStages.Stage.PackBuild);
        }
        else if (batcher.Batches.Count > 0) batcher.Clear();
        // The batches that may show: in the view and within reach. Only they can hide anything that is drawn.
        batchOrder.Clear();
        if (StaticBatching)
        {
            var all = batcher.Batches;
            for (var i = 0; i < all.Count; i++)
            {
                var b = all[i];
                if (!b.Built || (Culling && (!frustum.Visible(b.Bounds) || StaticBatcher.Distance(b.Bounds, eye) > reach))) continue;
                batchOrder.Add(b);
            }
        }
        if (StaticBatching && Culling) occlusion.Choose(batchOrder, eye, cam.transform.forward, cam.nearClipPlane);
        else occlusion.Clear();
        // The meshes the batches are drawn from, nearest first, so hidden pixels fail the depth test early.
        packOrder.Clear();
        if (StaticBatching)
        {
            var all = batcher.Packs;
            for (var i = 0; i < all.Count; i++)
            {
                var g = all[i];
                if (!g.Ready || (Culling && (!frustum.Visible(g.Bounds) || StaticBatcher.Distance(g.Bounds, eye) > reach || occlusion.Hides(g.Bounds)))) continue;
                packOrder.Add(g);
            }
            SortNearestFirst(packOrder, eye);
        }
        for (var i = 0; i <= movingInUse; i++) moving[i].Clear();
        movingInUse = 0;
        // What no built batch holds: the loose renderers, and those waiting for their batch's build.
        foreach (var r in world.Loose) Sort(r, frustum, eye, reach);
        var batches = batcher.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var pending = batches[i].Pending;
            for (var k = 0; k < pending.Count; k++) Sort(pending[k], frustum, eye, reach);
        }
        // The packs get the calls the rest of the frame leaves (the effects and the canvases as in the last frame).
        var others = movingInUse + 1 + singleList.Count + wideList.Count + dynamicList.Count + lastEffectCalls + UIDrawCalls + 1;
        stages?.Mark(FrameStages.Stage.Choose);
        multiDraw = MultiDrawPacks && gl!.Available;
        var longRunCount = LongRuns(eye, frustum, reach, out var longCalls);
        others += longCalls;
        BeginMerged();
        DrawPacks(eye, frustum, reach, Math.Max(MinStaticRuns, DrawCallGoal - others));

        for (var i = 0; i <= movingInUse; i++)
            if (moving[i].Draw()) { MeshDrawCalls++; MeshTriangles += moving[i].Indices / 3; }
        EndMerged();
        // Triangles too long for the per-vertex fog, a few per batch at most.
        if (longRunCount > 0)
        {
            BeginMerged(lit!.WideShader);
            for (var i = 0; i < longRunCount; i++) MeshTriangles += longRuns[i].Count / 3;
            if (multiDraw)
            {
                for (var i = 0; i < longRunCount;)
                {
                    var from = i;
                    while (i < longRunCount && longRunMesh[i] == longRunMesh[from]) i++;
                    gl!.Draw(packOrder[longRunMesh[from]].LongGpu.Mesh.VaoId, longRuns.AsSpan(from, i - from));
                    MeshDrawCalls++;
                }
            }
            else
            {
                for (var i = 0; i < longRunCount; i++) packOrder[longRunMesh[i]].LongGpu.DrawRange(longRuns[i].Start, longRuns[i].Count);
                MeshDrawCalls += longRunCount;
            }
            EndMerged();
        }
        SingleDraws = singleList.Count;
        DrawOneByOne(singleList);
        singleList.Clear();
        DrawOneByOne(wideList);
        // See-through meshes after the solid ones, without writing depth.
        if (dynamicList.Count > 0)
        {
            Flush();
            Rlgl.DisableDepthMask();
            foreach (var r in dynamicList)
            {
                var mesh = r is MeshRenderer m ? m.Mesh : ((SkinnedMeshRenderer)r).CurrentMesh;
                DrawGpu(GpuMesh.For(mesh!), r.transform.localToWorldMatrix, r.sharedMaterial!.color, r.sharedMaterial.unlit);
            }
            Flush();
            Rlgl.EnableDepthMask();
        }
        if (counting) ClippedMeshTriangles = clipCounter!.End();
        stages?.Mark(FrameStages.Stage.Submit);

        var beforeEffects = DrawCalls;
        DrawEffects(world, cam);
        lastEffectCalls = DrawCalls - beforeEffects;

        Flush();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    /// <summary>Where a renderer that is not in a built batch goes this frame: nowhere, a moving batch, or a list to draw.</summary>
    private void Sort(Renderer r, Frustum frustum, Vector3 eye, float reach)
    {
        if (r.BatchId >= 0 && !r.BatchPending) return;
        var mesh = r switch { MeshRenderer m => m.Mesh, SkinnedMeshRenderer s => s.CurrentMesh, _ => null };
        if (mesh is null || mesh.vertexCount == 0) return;
        var model = r.transform.localToWorldMatrix;
        var bounds = mesh.bounds.Transformed(model);
        var upTo = -1;
        // Without culling everything is drawn, the stand-ins too (under what they stand for).
        if (r.standIn && Culling)
        {
            // Wholly within the draw distance, what it stands for is drawn there; so is each part within it.
            if (StaticBatcher.Farthest(bounds, eye) <= drawDistance) return;
            if (r.standInParts is { } parts)
            {
                for (var i = parts.Length - 1; i >= 0 && upTo < 0; i--)
                    if (StaticBatcher.Farthest(parts[i].Box.Transformed(model), eye) > drawDistance) upTo = parts[i].End;
                if (upTo <= 0) return;
            }
            reach = standInReach;
        }
        if (Culling && (!frustum.Visible(bounds) || StaticBatcher.Distance(bounds, eye) > reach || occlusion.Hides(bounds))) return;
        var mat = r.sharedMaterial;
        if (mat is not null && mat.color.a < 1f) { dynamicList.Add(r); return; }
        if (upTo > 0)
        {
            (StaticBatcher.Wide(bounds) ? wideList : singleList).Add((r, upTo));
            return;
        }
        // The ground and the like go last: most of their pixels are then hidden and skip shading.
        var seen = Distance(mesh, bounds, eye);
        if (StaticBatcher.Wide(bounds)) { wideList.Add((r, DrawnIndices(mesh, seen))); return; }
        if (StaticBatching && DynamicBatch.Fits(mesh, mat, MaxScale(model)) && TryAddMoving(mesh, model, mat!.color, seen)) return;
        singleList.Add((r, DrawnIndices(mesh, seen)));
    }

    private void DrawOneByOne(List<(Renderer Renderer, int Indices)> list)
    {
        foreach (var (r, indices) in list)
        {
            var mesh = r is MeshRenderer m ? m.Mesh : ((SkinnedMeshRenderer)r).CurrentMesh;
            var mat = r.sharedMaterial;
            DrawGpu(GpuMesh.For(mesh!), r.transform.localToWorldMatrix, mat?.color ?? Color.white, mat?.unlit ?? false, indices);
        }
    }

    private float detailReach = float.PositiveInfinity, smallReach = float.PositiveInfinity;
    private float standInReach = float.PositiveInfinity, drawDistance = float.PositiveInfinity;

    /// <summary>How a mesh drawn on its own is seen: 0 near, 1 past the small detail distance, 2 past the detail distance.</summary>
    private int Distance(Engine.Mesh mesh, Bounds worldBounds, Vector3 eye)
    {
        if (!mesh.hasDetails) return 0;
        var d = StaticBatcher.Distance(worldBounds, eye);
        return d > detailReach ? 2 : d > smallReach ? 1 : 0;
    }

    /// <summary>
    /// The first indices of a mesh drawn in a call of its own: without its details when it is far, as in a batch. Its
    /// stand-ins lie after the details, out of one range with the rest: a far mesh that has them keeps its details.
    /// </summary>
    private static int DrawnIndices(Engine.Mesh mesh, int seen) =>
        seen switch
        {
            0 => mesh.farStart,
            2 when mesh.farStart == mesh.triangles.Length => mesh.detailStart,
            _ => mesh.smallDetailStart,
        };

    /// <summary>Fog margin: a box wholly this far past the fog's end is drawn in the fog's colour only.</summary>
    private const float FogMargin = 1f;

    /// <summary>
    /// How far from the eye anything lit can show: past the fog's end it is drawn in the fog's colour, which is the
    /// colour the frame is cleared to, so a mesh wholly beyond it need not be drawn. Unlimited without such fog.
    /// </summary>
    internal static float Reach(RenderWorld world, Camera cam)
    {
        if (!world.Fog || world.FogEndDistance <= world.FogStartDistance) return float.PositiveInfinity;
        var clear = Rl(cam.backgroundColor ?? world.SkyColor);
        var fog = Rl(world.FogColor);
        if (clear.R != fog.R || clear.G != fog.G || clear.B != fog.B) return float.PositiveInfinity;
        return world.FogEndAt(cam.ViewPosition) + FogMargin;
    }

    /// <summary>Writes what has been drawn so far as PNG (whatever the file's extension says).</summary>
    private static bool SavePng(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size;
            byte* data;
            var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            data = Raylib.ExportImageToMemory(image, ext, &size);
            if (data is null || size <= 0) throw new IOException("raylib could not encode the picture");
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, new ReadOnlySpan<byte>(data, size).ToArray());
            }
            finally
            {
                Raylib.MemFree(data);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not save the screenshot to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private const uint NoTexture = uint.MaxValue;
    private uint batchedTexture = NoTexture;

    // The quad batch starts a new draw whenever the texture changes, and after every flush.
    private void Batched(uint texture)
    {
        if (texture == batchedTexture) return;
        batchedTexture = texture;
        BatchedDrawCalls++;
    }

    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        batchedTexture = NoTexture;
    }

    private void DrawGpu(GpuMesh gpu, Matrix4x4 model, Color color, bool unlit, int indices = -1)
    {
        if (!gpu.Ready || indices == 0) return;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Rl(color);
        var scale = MaxScale(model);
        material.Shader = gpu.MaxEdge * scale > LitShader.MaxFoggedEdge ? lit!.WideShader : lit!.Shader;
        lit.SetUnlit(material.Shader, unlit);
        // A mirroring model matrix (negative scale) flips which side of each triangle faces out.
        var mirrored = model.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        // Fewer indices (a mesh without its details): the same mesh told it has fewer triangles, which come first.
        var drawn = gpu.Mesh;
        if (indices >= 0 && indices / 3 < drawn.TriangleCount && drawn.Indices is not null) drawn.TriangleCount = indices / 3;
        Raylib.DrawMesh(drawn, material, Matrix4x4.Transpose(model));
        if (mirrored) Rlgl.SetCullFace(1);
        MeshDrawCalls++;
        MeshTriangles += drawn.TriangleCount;
    }

    private (int Start, int Count)[] runs = new (int, int)[StaticBatcher.Layout.Length];

    /// <summary>
    /// Draw calls a frame should keep within: past it the static packs' runs are joined across the smallest gaps, which
    /// draws a few hidden triangles more. The packs take what the moving things, the ground, the effects and the canvases
    /// leave, and at least <see cref="MinStaticRuns"/>.
    /// </summary>
    internal const int DrawCallGoal = 30;
    internal const int MinStaticRuns = 8;
    /// <summary>
    /// Pieces of the packs' chunks a frame may test against the view: a test costs about what drawing the piece's few
    /// triangles would, and a wide view (the menu's, over the whole city) is cut by its edges in hundreds of chunks.
    /// </summary>
    internal const int PieceTests = 3000;
    private int lastEffectCalls;
    private int[] runMesh = new int[64];
    private long[] gapScratch = new long[64];

    /// <summary>The facing parts of the packs' batches that may be seen, as few index runs as can be.</summary>
    private void DrawPacks(Vector3 eye, Frustum frustum, float reach, int budget)
    {
        var n = 0;
        var pieceTests = PieceTests;
        for (var k = 0; k < packOrder.Count; k++)
        {
            var g = packOrder[k];
            if (g.Long || !g.Gpu.Ready) continue;
            var most = n + StaticBatcher.MaxRuns(g.Parts);
            if (runs.Length < most) Array.Resize(ref runs, Math.Max(most, runs.Length * 2));
            if (runMesh.Length < most) Array.Resize(ref runMesh, Math.Max(most, runMesh.Length * 2));
            var got = StaticBatcher.Runs(g.Parts, eye, Culling ? frustum : null, runs.AsSpan(n), ref pieceTests, Culling ? occlusion : null, reach, detailReach, smallReach);
            runMesh.AsSpan(n, got).Fill(k);
            n += got;
        }
        if (gapScratch.Length < n) gapScratch = new long[Math.Max(n, gapScratch.Length * 2)];
        PackRuns = n;
        PackRunTriangles = 0;
        for (var i = 0; i < n; i++) PackRunTriangles += runs[i].Count / 3;
        var packsDrawn = 0;
        for (var i = 0; i < n; i++) if (i == 0 || runMesh[i] != runMesh[i - 1]) packsDrawn++;
        if (multiDraw && packsDrawn <= budget)
        {
            // A pack's runs in one call each: none of the hidden triangles between them is drawn to save calls.
            Runtime.Stages?.Mark(FrameStages.Stage.Runs);
            // A flush inside a pack costs a call more: only while the calls allow it. A lighter frame (a view beside the
            // tower) gained nothing from it, one more scene for the rasterizer to start.
            var flushEvery = FlushEveryTriangles <= 0 || PackRunTriangles < 2 * FlushEveryTriangles ? int.MaxValue : FlushEveryTriangles;
            var withinPacks = packsDrawn + PackRunTriangles / flushEvery <= budget;
            var unflushed = 0;
            for (var i = 0; i < n;)
            {
                var j = i;
                var from = i;
                var vao = packOrder[runMesh[i]].Gpu.Mesh.VaoId;
                while (j < n && runMesh[j] == runMesh[i])
                {
                    unflushed += runs[j++].Count / 3;
                    if (unflushed < flushEvery || j == n || (!withinPacks && j < n && runMesh[j] == runMesh[i])) continue;
                    gl!.Draw(vao, runs.AsSpan(from, j - from));
                    MeshDrawCalls++;
                    gl!.Flush();
                    unflushed = 0;
                    from = j;
                }
                if (j > from)
                {
                    gl!.Draw(vao, runs.AsSpan(from, j - from));
                    MeshDrawCalls++;
                }
                i = j;
            }
            MeshTriangles += PackRunTriangles;
            PackRanges = n;
            return;
        }
        n = StaticBatcher.JoinSmallestGaps(runs, runMesh, n, budget, gapScratch);
        Runtime.Stages?.Mark(FrameStages.Stage.Runs);
        for (var i = 0; i < n; i++)
        {
            packOrder[runMesh[i]].Gpu.DrawRange(runs[i].Start, runs[i].Count);
            MeshTriangles += runs[i].Count / 3;
        }
        MeshDrawCalls += n;
        PackRanges = n;
    }

    // Whether this frame draws the packs' runs by one call a pack.
    private bool multiDraw;
    private (int Start, int Count)[] longRuns = new (int, int)[8];
    private int[] longRunMesh = new int[8];

    /// <summary>
    /// The long triangles of the packs in view that may show, in one call a pack, or else in at most two runs a pack (they
    /// are few, far apart in the pack, and each run costs a call). Returns how many runs, in <see cref="longRuns"/>, and in
    /// <paramref name="calls"/> the calls they take.
    /// </summary>
    private int LongRuns(Vector3 eye, Frustum frustum, float reach, out int calls)
    {
        var n = 0;
        var packsDrawn = 0;
        for (var k = 0; k < packOrder.Count; k++)
        {
            var g = packOrder[k];
            if (!g.Long || !g.LongGpu.Ready) continue;
            var most = n + Math.Max(1, StaticBatcher.MaxLongRuns(g));
            if (longRuns.Length < most) Array.Resize(ref longRuns, Math.Max(most, longRuns.Length * 2));
            if (longRunMesh.Length < most) Array.Resize(ref longRunMesh, Math.Max(most, longRunMesh.Length * 2));
            int got;
            if (Culling) got = StaticBatcher.LongRuns(g, eye, frustum, longRuns.AsSpan(n), occlusion, reach);
            else { longRuns[n] = (0, g.LongGpu.Mesh.TriangleCount * 3); got = 1; }
            longRunMesh.AsSpan(n, got).Fill(k);
            n += got;
            if (got > 0) packsDrawn++;
        }
        // One call a pack draws them all, exactly; without it, at most two calls a pack.
        if (multiDraw)
        {
            calls = packsDrawn;
            return n;
        }
        if (gapScratch.Length < n) gapScratch = new long[Math.Max(n, gapScratch.Length * 2)];
        n = StaticBatcher.JoinSmallestGaps(longRuns, longRunMesh, n, 2 * packsDrawn, gapScratch);
        calls = n;
        return n;
    }

    /// <summary>
    /// The per-vertex fogged program for world space (or <paramref name="program"/>) with an identity model, for meshes already in world
    /// space (the batches and the long triangles of their packs); <see cref="EndMerged"/> ends it.
    /// </summary>
    private void BeginMerged(Shader? program = null)
    {
        var shader = program ?? lit!.WorldShader;
        lit!.SetUnlit(shader, false);
        Rlgl.EnableShader(shader.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Identity);
        var white = Vector4.One;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static void EndMerged()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private bool TryAddMoving(Engine.Mesh mesh, Matrix4x4 model, Color color, int far)
    {
        if (moving[movingInUse].TryAdd(mesh, model, color, far)) return true;
        if (movingInUse + 1 >= MaxMovingBatches) return false;
        movingInUse++;
        if (movingInUse == moving.Count) moving.Add(new DynamicBatch());
        return moving[movingInUse].TryAdd(mesh, model, color, far);
    }

    private static float MaxScale(Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    // An insertion sort over a few dozen batches: List.Sort would make a new delegate every frame.
    private static void SortNearestFirst(List<StaticBatcher.Batch> batches, Vector3 eye)
    {
        for (var i = 1; i < batches.Count; i++)
        {
            var b = batches[i];
            var d = Vector3.DistanceSquared(b.Bounds.center, eye);
            var j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(batches[j].Bounds.center, eye) > d) { batches[j + 1] = batches[j]; j--; }
            batches[j + 1] = b;
        }
    }

    // Packs span regions: nearest by their boxes, not their centres (a camera inside a tall pack's box is nearest to it).
    private static void SortNearestFirst(List<StaticBatcher.Pack> packs, Vector3 eye)
    {
        for (var i = 1; i < packs.Count; i++)
        {
            var g = packs[i];
            var d = StaticBatcher.Distance(g.Bounds, eye);
            var j = i - 1;
            while (j >= 0 && StaticBatcher.Distance(packs[j].Bounds, eye) > d) { packs[j + 1] = packs[j]; j--; }
            packs[j + 1] = g;
        }
    }

    internal static Raylib_cs.Color Rl(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override void Shutdown() => Dispose();

    // The old scene's batches go with it at once, rather than member by member as each batch is next checked.
    public override void SceneUnloading(Scene scene)
    {
        if (ready) batcher.Clear();
    }

    public void Dispose()
    {
        if (!ready) return;
        ready = false;
        batcher.Dispose();
        foreach (var batch in moving) batch.Dispose();
        text?.Dispose();
        atlas.Dispose();
        Raylib.UnloadTexture(dot);
        UnloadGrabTargets();
        lit?.Dispose();
        clipCounter?.Dispose();
        clipCounter = null;
    }
}
