/*
 * Draws the scene's renderers through the active cameras, either into off-screen render textures
 * or straight to the screen. RenderOffscreen and RenderScreen both end in DrawCamera, which opens
 * 3D mode, gathers the renderers the camera's culling mask lets through, sorts them and passes
 * them one by one to Draw. Draw picks a routine by renderer type, and types it does not know go to
 * the registered drawers. Meshes, render textures and text pictures are cached here and released
 * in Dispose, so a window must be open from construction to disposal.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ovarek.Engine.Raylib;

/// <summary>Draws a renderer type that the scene renderer does not know (models, world-space canvases).</summary>
public interface IRendererDrawer
{
    bool CanDraw(Renderer renderer);
    void Draw(Renderer renderer, SceneRenderer scene);
}

/// <summary>Draws the scene graph through each camera.</summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// Static, so one registration serves all scene renderers; guarded by locking the list itself.
    /// The first drawer added that accepts a renderer wins.
    /// </summary>
    static readonly List<IRendererDrawer> Drawers = [];

    readonly TextureUploader textures;
    readonly FontProvider fonts;
    readonly Dictionary<PrimitiveMesh, Mesh> meshes = [];
    /// <summary>
    /// Shared by all mesh draws; DrawMesh overwrites its albedo colour and texture before each one.
    /// </summary>
    Material material;
    readonly Dictionary<RenderTarget, RenderTexture2D> targets = [];
    readonly Dictionary<(string, float), (Texture2D tex, float aspect)> textCache = [];
    /// <summary>
    /// Scratch list that DrawCamera refills for each camera, kept to avoid allocating it anew.
    /// </summary>
    readonly List<Renderer> visible = [];

    public SceneRenderer(TextureUploader textures, FontProvider fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
        material = RL.LoadMaterialDefault();
        // Draw looks primitives up here without a check, so a PrimitiveMesh value with no entry
        // throws and gets its renderer disabled.
        meshes[PrimitiveMesh.Quad] = MeshBuilder.Quad();
        meshes[PrimitiveMesh.Plane] = MeshBuilder.Plane();
        meshes[PrimitiveMesh.Cube] = MeshBuilder.Cube();
        meshes[PrimitiveMesh.Sphere] = MeshBuilder.Sphere();
        meshes[PrimitiveMesh.Cylinder] = MeshBuilder.Cylinder();
    }

    public TextureUploader Textures => textures;
    public FontProvider Fonts => fonts;
    public Camera? CurrentCamera { get; private set; }

    public static void AddDrawer(IRendererDrawer drawer)
    {
        lock (Drawers) if (!Drawers.Contains(drawer)) Drawers.Add(drawer);
    }

    /// <summary>Draws into the cameras' own render targets and reads back those that asked.</summary>
    public void RenderOffscreen(FrameLoop loop)
    {
        // The array is a snapshot, so the loop does not depend on the live camera list.
        foreach (var cam in Camera.All(loop).Where(c => c.IsActiveAndEnabled && c.TargetTexture is not null).ToArray())
        {
            var target = cam.TargetTexture!;
            if (!targets.TryGetValue(target, out var rt))
            {
                rt = RL.LoadRenderTexture(target.Width, target.Height);
                targets[target] = rt;
            }
            RL.BeginTextureMode(rt);
            // Clear flags are not consulted for off-screen cameras: the target always starts from
            // the background colour.
            RL.ClearBackground(Convert.ToRaylib(cam.BackgroundColor));
            DrawCamera(loop, cam);
            RL.EndTextureMode();
            target.LastRenderedFrame = loop.FrameCount;
            // Reading pixels back from the GPU is slow, so it happens only on request.
            if (!target.ReadBackRequested) continue;
            FrameStats.MarkPhase("offscreen draw");
            ReadBack(rt, target);
            FrameStats.MarkPhase("read-back");
        }
    }

    /// <summary>Copies the drawn picture into the target's texture, reusing its pixels when the size holds.</summary>
    static unsafe void ReadBack(RenderTexture2D rt, RenderTarget target)
    {
        var image = RL.LoadImageFromTexture(rt.Texture);
        try
        {
            // The copy below assumes four bytes per pixel, so other formats are converted first.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int width = image.Width, height = image.Height, stride = width * 4;
            // The same texture object is kept while it is undisposed and the size matches, so
            // holders of it see the new picture; otherwise a new one replaces it.
            if (target.Texture is not { IsDisposed: false } texture || texture.Width != width || texture.Height != height)
                target.Texture = texture = new Ovarek.Engine.Texture2D(width, height);
            var source = new ReadOnlySpan<byte>(image.Data, stride * height);
            var pixels = texture.Pixels.AsSpan();
            // Render textures are stored bottom row first.
            for (int y = 0; y < height; y++)
                source.Slice((height - 1 - y) * stride, stride).CopyTo(pixels.Slice(y * stride, stride));
            texture.MarkChanged();
        }
        finally { RL.UnloadImage(image); }
        // Cleared only after a complete copy, so a read-back that throws stays requested.
        target.ReadBackRequested = false;
        FrameStats.Note("camera read-back");
    }

    /// <summary>Draws every on-screen camera in depth order.</summary>
    public void RenderScreen(FrameLoop loop)
    {
        // Lower depths draw first and higher ones paint over them; cameras of equal depth keep
        // their listed order, as OrderBy is stable.
        var cams = Camera.All(loop).Where(c => c.IsActiveAndEnabled && c.TargetTexture is null).OrderBy(c => c.Depth).ToArray();
        // Without a camera, or when the first one does not clear to a colour, the previous picture
        // would show through, so the screen starts black.
        if (cams.Length == 0 || cams[0].ClearFlags != CameraClearFlags.SolidColor) RL.ClearBackground(Raylib_cs.Color.Black);
        foreach (var cam in cams)
        {
            switch (cam.ClearFlags)
            {
                case CameraClearFlags.SolidColor:
                    RL.ClearBackground(Convert.ToRaylib(cam.BackgroundColor));
                    break;
                case CameraClearFlags.DepthOnly:
                    // ClearScreenBuffers wipes colour and depth together. Masking colour writes
                    // leaves the earlier cameras' picture standing, and flushing the batch first
                    // keeps queued shapes from being drawn under that mask.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                    break;
            }
            DrawCamera(loop, cam);
        }
    }

    void DrawCamera(FrameLoop loop, Camera cam)
    {
        // Set only while this camera draws, so that drawers can read it, as WorldCanvasDrawer does
        // for its font size.
        CurrentCamera = cam;
        var t = cam.Transform;
        var camera = new Camera3D
        {
            Position = Convert.ToRaylib(t.Position),
            Target = Convert.ToRaylib(t.Position + t.Forward),
            Up = Convert.ToRaylib(t.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        // Must come before BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        RL.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();

        visible.Clear();
        foreach (var r in Renderer.All(loop))
        {
            // Each layer is one bit of the mask: layer 3 tests bit value 8, so a mask of 9 shows
            // layers 0 and 3.
            if (!r.IsActiveAndEnabled || (cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            visible.Add(r);
        }
        DrawOrder.Sort(visible, t.Position);
        foreach (var r in visible)
        {
            // A renderer that throws is logged and switched off, so the others still draw and the
            // error does not repeat each frame.
            try { Draw(r); }
            catch (Exception e) { Log.Error($"Could not draw {r}: {e.Message}", e); r.Enabled = false; }
        }
        RL.EndMode3D();
        CurrentCamera = null;
    }

    void Draw(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m:
                DrawMesh(meshes[m.Mesh], r.Transform.LocalToWorldMatrix, r.Color, r.Texture);
                break;
            case TextRenderer3D text:
                DrawText3D(text);
                break;
            case LineRenderer line:
                DrawLine(line);
                break;
            case ModelRenderer model:
                DrawModel(model);
                break;
            default:
                IRendererDrawer? drawer;
                // The lock covers only the lookup; the drawer itself runs outside it. A renderer
                // that no drawer accepts is silently skipped.
                lock (Drawers) drawer = Drawers.FirstOrDefault(d => d.CanDraw(r));
                drawer?.Draw(r, this);
                break;
        }
    }

    /// <summary>Draws a mesh with a scene world matrix, a tint and an optional texture.</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 sceneLocalToWorld, Color color, Ovarek.Engine.Texture2D? texture)
    {
        unsafe
        {
            var map = &material.Maps[(int)MaterialMapIndex.Albedo];
            map->Color = Convert.ToRaylib(color);
            // Without a texture, raylib's default white pixel is bound, so the tint alone gives
            // the colour.
            map->Texture = texture is null ? new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } : textures.Get(texture);
        }
        RL.DrawMesh(mesh, material, Convert.ToRaylib(sceneLocalToWorld));
    }

    /// <summary>
    /// The mesh stays owned by this renderer, which unloads it in Dispose; callers must not unload
    /// it.
    /// </summary>
    public Mesh Primitive(PrimitiveMesh kind) => meshes[kind];

    /// <summary>
    /// Mesh is a struct, and ConditionalWeakTable takes only reference types as values, hence this
    /// wrapper.
    /// </summary>
    sealed class UploadedMesh(Mesh mesh)
    {
        public Mesh Mesh = mesh;
    }

    /// <summary>
    /// Keyed weakly by object, so an entry does not keep its model mesh alive. A null value marks a
    /// mesh that cannot be drawn, which stops Upload from retrying and warning each frame.
    /// </summary>
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<ModelMesh, UploadedMesh?> modelMeshes = new();
    /// <summary>
    /// Dispose unloads from this list, because table entries vanish once their ModelMesh is
    /// collected.
    /// </summary>
    readonly List<Mesh> uploadedModelMeshes = [];

    void DrawModel(ModelRenderer model)
    {
        var world = model.Transform.LocalToWorldMatrix;
        foreach (var m in model.Meshes)
        {
            if (!modelMeshes.TryGetValue(m, out var uploaded))
            {
                uploaded = Upload(m);
                modelMeshes.Add(m, uploaded);
            }
            if (uploaded is null) continue;
            var c = m.Color;
            var tint = model.Color;
            // Tints multiply per channel, so 0.5 on the mesh and 0.5 on the renderer give 0.25.
            // The renderer's texture overrides the mesh's own.
            DrawMesh(uploaded.Mesh, world, new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A), model.Texture ?? m.Texture);
        }
    }

    UploadedMesh? Upload(ModelMesh m)
    {
        if (m.Positions.Length == 0 || m.Indices.Length < 3) return null;
        // Indices are 16-bit on the GPU, so 65535 vertices pass and 65536 are refused.
        if (m.Positions.Length > ushort.MaxValue)
        {
            Log.Warning($"Model mesh '{m.Name}' has {m.Positions.Length} vertices; meshes above 65535 are not drawn.");
            return null;
        }
        // An attribute array counts only when it has one value per position; otherwise it is
        // treated as absent. Missing colours are then computed from the normals, if there are any.
        var normals = m.Normals.Length == m.Positions.Length ? m.Normals : null;
        var shade = m.Colors.Length == m.Positions.Length ? m.Colors : normals?.Select(MeshBuilder.Shade).ToArray();
        var uvs = m.Uvs.Length == m.Positions.Length ? m.Uvs : null;
        var mesh = MeshBuilder.Build(m.Positions, normals, uvs, shade, m.Indices);
        uploadedModelMeshes.Add(mesh);
        return new UploadedMesh(mesh);
    }

    void DrawText3D(TextRenderer3D text)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        // Only the string tells entries apart: colour, size and anchor are applied when drawing,
        // so equal texts share one picture.
        var key = (text.Text, 0f);
        if (!textCache.TryGetValue(key, out var entry))
        {
            const float px = 64f;
            var font = fonts.Get(px, bold: true);
            var image = RL.ImageTextEx(font, text.Text, px, FontProvider.Spacing(px), Raylib_cs.Color.White);
            var rgba = ImageBytes(image);
            var tex = Ovarek.Engine.Texture2D.Wrap(image.Width, image.Height, rgba);
            // The Max keeps an image of zero height from dividing by zero.
            entry = (tex, (float)image.Width / Math.Max(1, image.Height));
            RL.UnloadImage(image);
            // Once more than 512 entries are held, all are dropped at once. This runs before the
            // new entry is stored, so the one about to be drawn survives.
            if (textCache.Count > 512)
            {
                foreach (var v in textCache.Values) v.tex.Dispose();
                textCache.Clear();
            }
            textCache[key] = entry;
        }
        // Height follows the line count and width follows the picture's shape: "a\nb" with a
        // LineHeight of 0.5 gives h = 1, and an aspect of 2 then gives w = 2.
        int lines = text.Text.Count(c => c == '\n') + 1;
        float h = text.LineHeight * lines;
        float w = h * entry.aspect;
        // Moves the quad by half its size away from the anchor: for w = 2 and h = 1, UpperLeft
        // gives (1, -0.5).
        var offset = text.Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => new Vector3(w / 2, 0, 0),
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => new Vector3(-w / 2, 0, 0),
            _ => Vector3.Zero,
        };
        offset.Y = text.Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => -h / 2,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => h / 2,
            _ => 0,
        };
        // Row vectors apply left to right: scale, then offset, then world. Swapping the first two
        // would scale the offset as well.
        var local = Matrix4x4.CreateScale(w, h, 1) * Matrix4x4.CreateTranslation(offset);
        DrawMesh(meshes[PrimitiveMesh.Quad], local * text.Transform.LocalToWorldMatrix, text.Color, entry.tex);
    }

    static unsafe byte[] ImageBytes(Image image)
    {
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int n = image.Width * image.Height * 4;
        var bytes = new byte[n];
        // Copies into managed memory, so the result outlives the raylib image.
        new ReadOnlySpan<byte>(image.Data, n).CopyTo(bytes);
        return bytes;
    }

    void DrawLine(LineRenderer line)
    {
        var pts = line.Positions;
        if (pts.Count < 2) return;
        var m = line.Transform.LocalToWorldMatrix;
        var c = Convert.ToRaylib(line.Color);
        // Four points make three segments, or four when looped; the modulo below then joins point
        // 3 back to point 0.
        int n = line.Loop ? pts.Count : pts.Count - 1;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            if (!line.UseWorldSpace)
            {
                a = Vector3.Transform(a, m);
                b = Vector3.Transform(b, m);
            }
            // Very thin lines use raylib's plain line; wider ones become six-sided cylinders whose
            // radius is half the width. The transform's scale does not affect the width.
            if (line.Width <= 0.004f) RL.DrawLine3D(Convert.ToRaylib(a), Convert.ToRaylib(b), c);
            else RL.DrawCylinderEx(Convert.ToRaylib(a), Convert.ToRaylib(b), line.Width / 2, line.Width / 2, 6, c);
        }
    }

    public void Dispose()
    {
        // Needs the window still open. Clearing each collection after unloading leaves nothing for
        // a second call to free twice.
        foreach (var m in meshes.Values) RL.UnloadMesh(m);
        meshes.Clear();
        foreach (var m in uploadedModelMeshes) RL.UnloadMesh(m);
        uploadedModelMeshes.Clear();
        foreach (var rt in targets.Values) RL.UnloadRenderTexture(rt);
        targets.Clear();
        foreach (var v in textCache.Values) v.tex.Dispose();
        textCache.Clear();
    }
}
