/*
 * Turns a RenderFrame into raylib calls and keeps the GPU copies of meshes and textures that this
 * needs. DrawFrame is the entry point: it frees released meshes, draws the 3D scene, then the
 * overlay, serves captures and swaps the buffers. Meshes and textures are uploaded when first
 * drawn, and again when their Version differs from the one stored with the GPU copy. Mesh.Released
 * only fills a queue, so buffers are freed inside DrawFrame, while ReleaseUnused trims what is no
 * longer wanted. Construction, drawing and disposal all need raylib's window to be open, since
 * they use its graphics context.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Brickwild.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Material = Brickwild.Platform.Rendering.Material;
using Mesh = Brickwild.Platform.Rendering.Mesh;
using Texture2D = Brickwild.Platform.Rendering.Texture2D;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Platform.Hosting.Raylib;

/// <summary>
/// Draws frames with raylib. Our world is left-handed; OpenGL's view space is right-handed, so the view matrix
/// mirrors z once here and triangle lists are reversed on upload, keeping clockwise-from-the-front faces in front.
/// GPU meshes are owned here, one per submesh piece, and freed exactly once.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IRenderBackend, IDisposable
{
    sealed class GpuMesh
    {
        public int Version;
        /// <summary>
        /// Indexed by submesh, then by piece: a submesh too large for 16-bit indices is split into
        /// several raylib meshes.
        /// </summary>
        public Raylib_cs.Mesh[][] Pieces = [];
    }

    sealed class GpuTexture
    {
        public Raylib_cs.Texture2D Texture;
        public int Version;
        public bool Point;
        public long LastUsedFrame;
    }

    /// <summary>Textures not drawn for this many frames are freed when unused meshes are; they upload again if drawn.</summary>
    const long TextureIdleFrames = 600;
    long _frameNumber;

    /// <summary>
    /// Keys compare by reference, so two meshes with equal contents still have separate GPU copies,
    /// each with its own lifetime.
    /// </summary>
    readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture2D, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled by OnMeshReleased on whichever thread raises the event, and emptied at the start of
    /// DrawFrame, where graphics calls are allowed.
    /// </summary>
    readonly ConcurrentQueue<Mesh> _released = new();
    readonly Shader _shader;
    /// <summary>
    /// One material serves all meshes: Draw overwrites its first map's texture and colour before
    /// each item.
    /// </summary>
    Raylib_cs.Material _material;
    /// <summary>
    /// Stands in for a missing texture: multiplying by white leaves the tint and vertex colours as
    /// they are.
    /// </summary>
    readonly Raylib_cs.Texture2D _white;
    readonly int _locViewProj, _locAmbient, _locSunColor, _locToSun, _locViewPos, _locFogColor, _locFogRange, _locAlphaMode, _locUnlit, _locNoFog;
    /// <summary>
    /// The values last sent to the shader, which keeps them between draws. SetFloat skips equal
    /// ones, so these uniforms must be set through it alone; -1 makes the first 0 or 1 go out.
    /// </summary>
    float _alphaMode = -1, _unlit = -1, _noFog = -1;
    bool _disposed;

    public RaylibRenderer()
    {
        _shader = RL.LoadShaderFromMemory(RaylibShaders.Vertex, RaylibShaders.Fragment);
        // A shader that fails to build comes back as raylib's default one.
        if (!RL.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            Log.Error("The lit shader did not compile; meshes are drawn unlit by raylib's default shader");
        // A name the shader lacks gives -1, and the setters skip negative locations. Drawing
        // therefore still runs with raylib's default shader.
        _locViewProj = RL.GetShaderLocation(_shader, "viewProj");
        _locAmbient = RL.GetShaderLocation(_shader, "ambient");
        _locSunColor = RL.GetShaderLocation(_shader, "sunColor");
        _locToSun = RL.GetShaderLocation(_shader, "toSun");
        _locViewPos = RL.GetShaderLocation(_shader, "viewPos");
        _locFogColor = RL.GetShaderLocation(_shader, "fogColor");
        _locFogRange = RL.GetShaderLocation(_shader, "fogRange");
        _locAlphaMode = RL.GetShaderLocation(_shader, "alphaMode");
        _locUnlit = RL.GetShaderLocation(_shader, "unlit");
        _locNoFog = RL.GetShaderLocation(_shader, "noFog");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        var img = RL.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        Font = RaylibFont.Build();
        // The event is static and keeps this renderer reachable until Dispose unsubscribes.
        Mesh.Released += OnMeshReleased;
    }

    public Font Font { get; }
    /// <summary>
    /// Counts mesh pieces drawn this frame; labels and the overlay go through the batch and are not
    /// included.
    /// </summary>
    public int DrawCalls { get; private set; }
    public int UploadedMeshes => _meshes.Count;
    public int GpuPieceCount => _meshes.Values.Sum(g => g.Pieces.Sum(p => p.Length));
    /// <summary>Stopwatch ticks spent inside the graphics driver this frame (draw calls and the buffer swap).</summary>
    public long DriverTicks { get; private set; }
    public long FrameTicks { get; private set; }

    void OnMeshReleased(Mesh m) => _released.Enqueue(m);

    public void DrawFrame(RenderFrame frame)
    {
        long frameStart = Stopwatch.GetTimestamp();
        _frameNumber++;
        DriverTicks = 0;
        DrawCalls = 0;
        _uploadTicks = 0;
        // A capture must not show a scene with meshes still waiting for upload, so the time budget
        // is lifted for this frame.
        _uploadsUnlimited = frame.Screenshots.Count > 0 || frame.Captures.Count > 0;
        while (_released.TryDequeue(out var m)) Free(m);

        RL.BeginDrawing();
        RL.ClearBackground(ToRl(frame.ClearColor));
        if (frame.Camera != null) Draw3D(frame);
        DrawOverlay(frame.Overlay);
        // Read back after the overlay, so the picture includes it, and before EndDrawing swaps the
        // buffers.
        if (frame.Screenshots.Count > 0 || frame.Captures.Count > 0) Capture(frame);
        long t = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        long end = Stopwatch.GetTimestamp();
        DriverTicks += end - t;
        FrameTicks = end - frameStart;
    }

    void Draw3D(RenderFrame f)
    {
        // Flush what is queued before changing matrices, since the batch is drawn with the
        // matrices current at the flush.
        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        var mirror = Matrix4x4.CreateScale(1, 1, -1);
        // The two mirrors cancel in view * proj, so the picture is unchanged: a point at view z 5
        // becomes -5 here and 5 again in the projection. Only the space between them is
        // right-handed.
        var view = f.View * mirror;
        var proj = mirror * f.Projection;
        // raylib takes column-vector matrices: the transpose of System.Numerics' row-vector ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        if (_locViewProj >= 0) RL.SetShaderValueMatrix(_shader, _locViewProj, Matrix4x4.Transpose(view * proj));

        SetVec3(_locAmbient, f.Ambient);
        SetVec3(_locSunColor, f.SunColor);
        SetVec3(_locToSun, f.ToSun);
        SetVec3(_locViewPos, f.CameraPosition);
        SetVec3(_locFogColor, f.FogColor);
        // Packed as start, end and an on/off flag, which the fragment shader reads as x, y and z.
        SetVec3(_locFogRange, new Vector3(f.FogStart, f.FogEnd, f.Fog ? 1 : 0));

        foreach (var item in f.Opaque) Draw(item);
        DrawLabels(f);
        // Transparent items are tested against the scene's depth but write none, so one does not
        // hide another drawn later. They are drawn in the order the frame lists them; nothing is
        // sorted here.
        Rlgl.DisableDepthMask();
        foreach (var item in f.Transparent) Draw(item);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        // The last item may have been double-sided and left culling off.
        Rlgl.EnableBackfaceCulling();

        // The overlay needs raylib's screen matrices back, and no depth test, so that it lands on
        // top of the scene.
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
    }

    void Draw(in DrawItem item)
    {
        var gm = Gpu(item.Mesh);
        // Null means a new mesh that is over this frame's upload budget; it is left out until a
        // later frame uploads it.
        if (gm == null) return;
        // The cast rejects negative numbers too, as -1 becomes 4294967295. The upper bound matters
        // because Gpu may return an older copy with fewer submeshes than the mesh has now.
        if ((uint)item.SubMesh >= (uint)gm.Pieces.Length) return;
        var pieces = gm.Pieces[item.SubMesh];
        if (pieces.Length == 0) return;
        var mat = item.Material;
        _material.Maps[0].Texture = mat.Texture == null ? _white : Gpu(mat.Texture);
        _material.Maps[0].Color = ToRl(mat.Tint);
        // The shader branches on the numeric value of Kind, so renumbering that enum changes how
        // alpha is treated.
        SetFloat(_locAlphaMode, ref _alphaMode, (float)mat.Kind);
        SetFloat(_locUnlit, ref _unlit, mat.Unlit ? 1 : 0);
        SetFloat(_locNoFog, ref _noFog, mat.NoFog ? 1 : 0);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
        var model = Matrix4x4.Transpose(item.Model);
        long t = Stopwatch.GetTimestamp();
        foreach (var p in pieces) RL.DrawMesh(p, _material, model);
        DriverTicks += Stopwatch.GetTimestamp() - t;
        DrawCalls += pieces.Length;
    }

    /// <summary>Main-thread time per frame for mesh uploads; the first upload of a frame always goes.</summary>
    public const double UploadBudgetMilliseconds = 2;

    long _uploadTicks;
    bool _uploadsUnlimited;

    /// <summary>
    /// The GPU copy of a mesh, uploaded when new or changed. Past the frame's upload time a changed mesh is
    /// drawn as it was and a new one waits for the next frame, so a burst of streamed chunks is spread out;
    /// frames that are captured upload everything.
    /// </summary>
    GpuMesh? Gpu(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gm) && gm.Version == mesh.Version) return gm;
        // The budget is checked before an upload, not during it, so one large mesh can overrun it.
        // At 10 million ticks a second, 2 ms is 20,000 ticks. The result is the outdated copy, or
        // null for a new mesh.
        if (!_uploadsUnlimited && _uploadTicks > 0 && _uploadTicks >= UploadBudgetMilliseconds * Stopwatch.Frequency / 1000) return gm;
        long start = Stopwatch.GetTimestamp();
        try { return Upload(mesh, gm); }
        finally { _uploadTicks += Math.Max(1, Stopwatch.GetTimestamp() - start); }
    }

    GpuMesh Upload(Mesh mesh, GpuMesh? gm)
    {
        // Unload empties the old entry's pieces. If the upload below throws, the dictionary still
        // holds that entry with its old version, so the next draw tries again and nothing is freed
        // twice.
        if (gm != null) Unload(gm);
        gm = new GpuMesh { Version = mesh.Version, Pieces = new Raylib_cs.Mesh[mesh.SubMeshCount][] };
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            // A chunk's submeshes fit 16-bit indices: written straight into raylib's buffers, no copy of our own.
            if (_onePiece.Gather(mesh, s, out int vertices, out int indices)) gm.Pieces[s] = [UploadOnePiece(vertices, indices)];
            else gm.Pieces[s] = MeshSplitter.Split(mesh, s).Select(Upload).ToArray();
        }
        _meshes[mesh] = gm;
        return gm;
    }

    /// <summary>
    /// Holds the gathered submesh between Gather and Write, so each successful Gather must be
    /// followed by its Write before the next submesh is gathered.
    /// </summary>
    readonly MeshSplitter.OnePiece _onePiece = new();

    Raylib_cs.Mesh UploadOnePiece(int vertices, int indices)
    {
        var m = new Raylib_cs.Mesh(vertices, indices / 3);
        m.AllocVertices(); m.AllocTexCoords(); m.AllocNormals(); m.AllocColors(); m.AllocIndices();
        var idx = m.IndicesAs<ushort>();
        _onePiece.Write(m.VerticesAs<Vector3>(), m.TexCoordsAs<Vector2>(), m.NormalsAs<Vector3>(), m.ColorsAs<Color32>(), idx);
        return Send(ref m, idx);
    }

    static Raylib_cs.Mesh Upload(MeshPiece p)
    {
        var m = new Raylib_cs.Mesh(p.Vertices.Length, p.Indices.Length / 3);
        m.AllocVertices(); m.AllocTexCoords(); m.AllocNormals(); m.AllocColors(); m.AllocIndices();
        p.Vertices.CopyTo(m.VerticesAs<Vector3>());
        p.UV.CopyTo(m.TexCoordsAs<Vector2>());
        p.Normals.CopyTo(m.NormalsAs<Vector3>());
        p.Colors.CopyTo(m.ColorsAs<Color32>());
        var idx = m.IndicesAs<ushort>();
        p.Indices.CopyTo(idx);
        return Send(ref m, idx);
    }

    static Raylib_cs.Mesh Send(ref Raylib_cs.Mesh m, Span<ushort> idx)
    {
        // Reverse each triangle: clockwise in our mirrored world is counter-clockwise for OpenGL.
        for (int i = 0; i + 2 < idx.Length; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        RL.UploadMesh(ref m, false);
        // The GPU holds the data now; drop the CPU copies. The indices stay: DrawMesh draws unindexed without them.
        RL.MemFree(m.Vertices); m.Vertices = null;
        // Pointers are cleared as they are freed because UnloadMesh frees them again later, and
        // freeing null does nothing.
        RL.MemFree(m.TexCoords); m.TexCoords = null;
        RL.MemFree(m.Normals); m.Normals = null;
        RL.MemFree(m.Colors); m.Colors = null;
        return m;
    }

    void Free(Mesh mesh)
    {
        // A mesh that was never uploaded, or was already trimmed by ReleaseUnused, is not found
        // and nothing happens.
        if (_meshes.Remove(mesh, out var gm)) Unload(gm);
    }

    static void Unload(GpuMesh gm)
    {
        foreach (var pieces in gm.Pieces)
            foreach (var p in pieces) RL.UnloadMesh(p);
        gm.Pieces = [];
    }

    public void ReleaseUnused(HashSet<Mesh> inUse)
    {
        // ToList takes a snapshot first, since Free removes entries from the dictionary being
        // read.
        foreach (var m in _meshes.Keys.Where(m => !inUse.Contains(m)).ToList()) Free(m);
        // A texture last drawn in frame 100 is kept through frame 700 and can go from frame 701.
        foreach (var (tex, g) in _textures.Where(t => _frameNumber - t.Value.LastUsedFrame > TextureIdleFrames).ToList())
        {
            RL.UnloadTexture(g.Texture);
            _textures.Remove(tex);
        }
    }

    public int UploadedTextures => _textures.Count;

    Raylib_cs.Texture2D Gpu(Texture2D tex)
    {
        if (_textures.TryGetValue(tex, out var g))
        {
            g.LastUsedFrame = _frameNumber;
            if (g.Version != tex.Version)
            {
                // Overwrites the pixels of the existing GPU texture, which keeps the size it was
                // first uploaded with.
                fixed (Color32* px = tex.Pixels) RL.UpdateTexture(g.Texture, px);
                g.Version = tex.Version;
            }
            if (g.Point != tex.PointFilter) { g.Point = tex.PointFilter; RL.SetTextureFilter(g.Texture, Filter(tex)); }
            return g.Texture;
        }
        Raylib_cs.Texture2D t;
        fixed (Color32* px = tex.Pixels)
        {
            // The image only borrows the pinned pixel array during the upload. It must not go to
            // UnloadImage, which would try to free managed memory.
            var img = new Image { Data = px, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(t, Filter(tex));
        RL.SetTextureWrap(t, TextureWrap.Clamp);
        _textures[tex] = new GpuTexture { Texture = t, Version = tex.Version, Point = tex.PointFilter, LastUsedFrame = _frameNumber };
        return t;
    }

    static TextureFilter Filter(Texture2D t) => t.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear;

    void Capture(RenderFrame frame)
    {
        // Draw what is still queued, or the end of the overlay would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        Texture2D shot;
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            shot = new Texture2D(img.Width, img.Height, "screenshot");
            new ReadOnlySpan<Color32>(img.Data, img.Width * img.Height).CopyTo(shot.Pixels);
        }
        finally { RL.UnloadImage(img); }
        // A path that cannot be written is logged and the rest still run. All files and callbacks
        // share the one shot, so a callback that changes its pixels changes them for those after
        // it.
        foreach (var path in frame.Screenshots)
        {
            try
            {
                PngFile.Write(path, shot.Width, shot.Height, shot.Pixels);
                Log.Info($"Screenshot saved: {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Screenshot {path} could not be written: {e.Message}");
            }
        }
        foreach (var done in frame.Captures)
        {
            try { done(shot); }
            catch (Exception e) { Log.Exception(e, "Screen capture callback"); }
        }
    }

    void SetVec3(int loc, Color c) => SetVec3(loc, new Vector3(c.R, c.G, c.B));

    void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) RL.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
    }

    void SetFloat(int loc, ref float cache, float v)
    {
        if (loc < 0 || cache == v) return;
        cache = v;
        RL.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Float);
    }

    internal static Raylib_cs.Color ToRl(Color c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Unsubscribed before anything is freed. Meshes still in the queue need no handling, as
        // every uploaded mesh is unloaded below.
        Mesh.Released -= OnMeshReleased;
        foreach (var gm in _meshes.Values) Unload(gm);
        _meshes.Clear();
        foreach (var t in _textures.Values) RL.UnloadTexture(t.Texture);
        _textures.Clear();
        RL.UnloadTexture(_white);
        RL.UnloadTexture(Font.Texture);
        RL.MemFree(Font.Recs);
        RL.MemFree(Font.Glyphs);
        RL.UnloadShader(_shader);
        // Only the map array is freed: UnloadMaterial would also unload the shader and the map's
        // texture, which are already gone by now.
        RL.MemFree(_material.Maps);
    }
}
