using System.Diagnostics;
using System.Numerics;
using Lastdrop.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Lastdrop.Engine.Color;
using EMaterial = Lastdrop.Engine.Material;
using EMesh = Lastdrop.Engine.Mesh;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Lastdrop.Raylib.Render;

/// <summary>
/// Draws a world: every enabled camera in ascending depth into its viewport, lit by the sun,
/// ambient light and fog of the world's <see cref="RenderSettings"/>, then the GUI pass on top.
/// Call <see cref="Render"/> between BeginDrawing and EndDrawing, on the window's thread.
/// </summary>
/// <remarks>
/// Meshes and textures are uploaded on first use and again when their version moves, and freed
/// after <see cref="idleFramesBeforeFree"/> frames unused. Renderers sharing a mesh and a
/// material are drawn instanced; skinned bodies are drawn one by one with their bone palette on the
/// GPU (or skinned on the CPU where the skinned shader is unavailable); static renderers are baked into big meshes
/// (<see cref="StaticBatcher"/>); terrains draw from chunked ground meshes. Each frame reuses
/// its lists, so steady drawing allocates nothing.
/// </remarks>
public sealed class RaylibRenderer : IDisposable
{
    /// <summary>Renderers sharing mesh and material are instanced from this many on.</summary>
    public const int InstancingThreshold = 3;

    readonly LitShader lit;
    readonly RMaterial staticMaterial;
    readonly RMaterial instancedMaterial;
    readonly RMaterial? skinnedMaterial;
    readonly Matrix4x4[] palette = new Matrix4x4[LitShader.MaxBones];
    // Bodies the GPU cannot skin, posed on the CPU: the baked mesh and the frame it was baked for.
    readonly Dictionary<SkinnedMeshRenderer, (EMesh mesh, int frame)> cpuSkinned = new(ReferenceEqualityComparer.Instance);
    readonly List<SkinnedMeshRenderer> cpuSkinnedStale = new();
    bool skinningReported;
    readonly RTexture whiteTexture;
    readonly GpuMeshCache meshes;
    readonly GpuTextureCache textures = new();
    readonly StaticBatcher statics;
    readonly TerrainCache terrains;
    readonly SkyDome sky = new();
    readonly GuiPainter gui;
    readonly Lastdrop.Raylib.UI.UIPainter uiPainter;
    readonly EMaterial defaultMaterial = new("default", new EColor(0.8f, 0.8f, 0.8f));
    readonly EMaterial defaultTerrainMaterial = new("terrain", new EColor(0.42f, 0.55f, 0.3f));
    readonly Stopwatch clock = new();

    readonly DrawList drawList;
    readonly Func<MeshRenderer, EMesh, EMaterial, bool> drawnByBake;
    readonly List<Camera> cameraOrder = new();
    readonly List<string> errors = new();
    RenderStats current;
    int frame;
    bool disposed;

    /// <summary>
    /// Loads the shaders and prepares the GUI fonts from <paramref name="assetDirectory"/>
    /// (default: Assets next to the executable, holding shaders/ and fonts/). Needs an open window.
    /// </summary>
    public RaylibRenderer(string? assetDirectory = null)
    {
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The renderer needs an open window.");
        assetDirectory ??= Path.Combine(AppContext.BaseDirectory, "Assets");
        gui = new GuiPainter(Path.Combine(assetDirectory, "fonts"));
        uiPainter = new Lastdrop.Raylib.UI.UIPainter(gui);
        textMeasurer = new Lastdrop.Raylib.UI.RaylibTextMeasurer(gui);
        lit = new LitShader(Path.Combine(assetDirectory, "shaders"));
        staticMaterial = lit.CreateMaterial(Raylib_cs.Color.White);
        instancedMaterial = lit.CreateMaterial(Raylib_cs.Color.White, instanced: true);
        if (lit.hasSkinning) skinnedMaterial = lit.CreateMaterial(Raylib_cs.Color.White, LitVariant.Skinned);
        unsafe
        {
            whiteTexture = staticMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        }
        meshes = new GpuMeshCache(errors.Add);
        statics = new StaticBatcher(errors.Add);
        terrains = new TerrainCache(meshes);
        drawList = new DrawList(defaultMaterial);
        drawnByBake = (r, mesh, material) => statics.Track(r, mesh, material, frame);
    }

    /// <summary>
    /// Ground nearer than this many metres is drawn from every height sample; each doubling of
    /// the distance halves the detail, down to every 8th sample. Zero or less: always full detail.
    /// </summary>
    public float terrainDetailDistance { get; set; } = 80f;

    /// <summary>GPU copies unused for this many frames are freed.</summary>
    public int idleFramesBeforeFree { get; set; } = 600;

    /// <summary>Text widths in the window's font, for the user interface's layout.</summary>
    public ITextMeasurer textMeasurer { get; }

    /// <summary>Why skinned bodies are posed on the CPU rather than on the GPU; null while the GPU does it.</summary>
    public string? skinningProblem => lit.skinningProblem;

    /// <summary>What the last <see cref="Render"/> did.</summary>
    public RenderStats stats { get; private set; }

    /// <summary>Draws <paramref name="world"/>'s cameras, then runs its GUI pass and draws that (unless <paramref name="withGui"/> is false).</summary>
    public void Render(World world, bool withGui = true)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(world);
        clock.Restart();
        long allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        long guiAllocated = 0;
        frame++;
        current = default;
        int rw = RL.GetRenderWidth(), rh = RL.GetRenderHeight();
        // Cameras that clear only depth, or nothing, would otherwise show the last swap's leftovers.
        RL.ClearBackground(Raylib_cs.Color.Black);

        RenderScene scene = world.RenderScene;
        if (!skinningReported && lit.skinningProblem is { } why)
        {
            errors.Add($"Skinned bodies are posed on the CPU: {why}");
            skinningReported = true;
        }
        ApplyLighting(world.RenderSettings, scene);
        drawList.Gather(scene, drawnByBake);
        if (statics.EndFrame())
        {
            drawList.Gather(scene, drawnByBake);
            statics.DiscardFrame();
        }

        cameraOrder.Clear();
        for (int i = 0; i < scene.cameras.Count; i++) cameraOrder.Add(scene.cameras[i]);
        cameraOrder.Sort(Camera.DrawOrder);
        try
        {
            foreach (Camera cam in cameraOrder) DrawCamera(world, cam, rw, rh);
        }
        finally
        {
            // A failed camera must not leave the 3D pass open for every frame after.
            if (Pass3D.isOpen) Pass3D.End();
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, rw, rh);
        }

        if (withGui)
        {
            // The game's OnGUI code allocates as it likes; only the renderer's own share is counted.
            long beforeGui = GC.GetAllocatedBytesForCurrentThread();
            // The retained interface first, the immediate-mode overlays (loading screen, debug text) on top.
            if (world.HasUI)
            {
                UISystem ui = world.UI;
                ui.BuildDrawList();
                uiPainter.Paint(ui.drawList.Commands, textures, frame);
                current.uiCommands = ui.drawList.Count;
            }
            world.RunGui();
            guiAllocated = GC.GetAllocatedBytesForCurrentThread() - beforeGui;
            gui.Paint(world.Gui.commands, textures, frame);
            current.guiCommands = world.Gui.commands.Count;
        }
        // 2D shapes and text wait in raylib's batch; flush so the frame is complete here (screenshots read it next).
        Rlgl.DrawRenderBatchActive();

        if (frame % 60 == 0) Evict();
        current.staticGroups = statics.bakedGroups.Count;
        current.staticRenderers = statics.bakedRenderers;
        current.gpuMeshes = meshes.count;
        current.gpuTextures = textures.count;
        foreach (string e in errors) world.Log.Error(e);
        errors.Clear();
        current.seconds = clock.Elapsed.TotalSeconds;
        current.allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart - guiAllocated;
        stats = current;
    }

    void ApplyLighting(RenderSettings settings, RenderScene scene)
    {
        Light? sun = scene.Sun(settings);
        if (sun is not null && float.IsFinite(sun.intensity))
            lit.SetSun(sun.transform.forward, RaylibColors.ToRaylib(sun.color), MathF.Max(0f, sun.intensity));
        else
            lit.SetSun(-Vector3.UnitY, Raylib_cs.Color.Black, 0f);
        lit.SetAmbient(RaylibColors.ToRaylib(settings.ambientLight));
        Raylib_cs.Color fog = RaylibColors.ToRaylib(settings.fogColor);
        if (!settings.fog) lit.DisableFog();
        else if (settings.fogMode == FogMode.Linear)
        {
            float start = float.IsFinite(settings.fogStartDistance) ? MathF.Max(0f, settings.fogStartDistance) : 0f;
            float end = float.IsFinite(settings.fogEndDistance) ? MathF.Max(settings.fogEndDistance, start + 0.01f) : start + 0.01f;
            lit.SetFogLinear(fog, start, end);
        }
        else
        {
            float density = float.IsFinite(settings.fogDensity) ? MathF.Max(0f, settings.fogDensity) : 0f;
            lit.SetFogExponential(fog, density, settings.fogMode == FogMode.ExponentialSquared);
        }
        sky.SetColours(settings.skyColorTop * settings.skyTint, settings.skyColorHorizon * settings.skyTint);
    }

    void DrawCamera(World world, Camera cam, int rw, int rh)
    {
        Rect r = cam.rect;
        float x0 = Math.Clamp(r.x, 0f, 1f), y0 = Math.Clamp(r.y, 0f, 1f);
        float x1 = Math.Clamp(r.x + r.width, 0f, 1f), y1 = Math.Clamp(r.y + r.height, 0f, 1f);
        // Engine viewports start bottom-left, like OpenGL's, so they map straight onto glViewport.
        int vx = (int)MathF.Round(x0 * rw), vy = (int)MathF.Round(y0 * rh);
        int vw = (int)MathF.Round(x1 * rw) - vx, vh = (int)MathF.Round(y1 * rh) - vy;
        if (vw <= 0 || vh <= 0) return;
        current.cameras++;

        float near = float.IsFinite(cam.nearClipPlane) ? MathF.Max(cam.nearClipPlane, 1e-3f) : 0.1f;
        float far = float.IsFinite(cam.farClipPlane) ? MathF.Max(cam.farClipPlane, near * 1.01f) : 1000f;
        float fov = float.IsFinite(cam.fieldOfView) ? Math.Clamp(cam.fieldOfView, 1f, 179f) : 60f;
        float aspect = (float)vw / vh;
        Vector3 eye = cam.transform.position;
        Quaternion rotation = cam.transform.rotation;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                RL.ClearBackground(RaylibColors.ToRaylib(world.RenderSettings.skyColorHorizon * world.RenderSettings.skyTint));
                break;
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(RaylibColors.ToRaylib(cam.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        Pass3D.Begin(RenderMath.ViewMatrix(eye, rotation), RenderMath.Projection(fov, aspect, near, far));
        Rlgl.Viewport(vx, vy, vw, vh);
        lit.SetCameraPosition(eye);
        if (cam.clearFlags == CameraClearFlags.Skybox) DrawSky(eye, near, far);

        int mask = cam.cullingMask;
        drawList.Cull(eye, rotation, fov, aspect, near, far, mask);
        current.culled += drawList.culled;
        current.visible += drawList.visible;
        Frustum frustum = drawList.cameraFrustum;
        DrawStatics(frustum, mask);
        DrawTerrains(frustum, mask, eye);
        DrawBatches();
        DrawSkinned();
        if (world.Gizmos.Enabled) DrawGizmos(world.Gizmos);
        DrawTransparent();
        drawList.EndCamera();

        Pass3D.End();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, rw, rh);
    }

    void DrawSky(Vector3 eye, float near, float far)
    {
        IReadOnlyList<RMesh> parts = meshes.Get(sky.mesh, frame);
        lit.SetSurface(false, Vector2.One, Raylib_cs.Color.Black, unlit: true);
        SetAlbedo(staticMaterial, Raylib_cs.Color.White, whiteTexture);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Matrix4x4 model = RenderMath.ToRaylib(SkyDome.Model(eye, near, far));
        for (int i = 0; i < parts.Count; i++) RL.DrawMesh(parts[i], staticMaterial, model);
        current.drawCalls += parts.Count;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    void DrawStatics(in Frustum frustum, int mask)
    {
        IReadOnlyList<StaticBatcher.Group> groups = statics.bakedGroups;
        for (int i = 0; i < groups.Count; i++)
        {
            StaticBatcher.Group g = groups[i];
            if ((mask & (1 << g.layer)) == 0 || !frustum.Intersects(g.bounds))
            {
                current.culled++;
                continue;
            }
            Bind(g.material, instanced: false, Vector2.One);
            IReadOnlyList<RMesh> parts = g.merger.meshes;
            for (int p = 0; p < parts.Count; p++) RL.DrawMesh(parts[p], staticMaterial, Matrix4x4.Identity);
            current.drawCalls += parts.Count;
        }
    }

    void DrawTerrains(in Frustum frustum, int mask, Vector3 eye)
    {
        // Index loops: a foreach over the list's interface would allocate its enumerator every frame.
        IReadOnlyList<Terrain> terrainList = drawList.terrains;
        for (int i = 0; i < terrainList.Count; i++)
        {
            Terrain t = terrainList[i];
            if ((mask & (1 << t.gameObject.layer)) == 0)
            {
                current.culled++;
                continue;
            }
            TerrainData data = t.terrainData!;
            TerrainCache.Chunk[] chunks = terrains.Get(data, frame);
            EMaterial material = t.sharedMaterial ?? defaultTerrainMaterial;
            float tiling = float.IsFinite(t.textureTiling) && t.textureTiling > 0f ? t.textureTiling : 1f;
            Bind(material, instanced: false, new Vector2(tiling));
            // The ground spans from the object's position; it neither turns nor scales.
            Vector3 origin = t.transform.position;
            Matrix4x4 model = RenderMath.ToRaylib(Matrix4x4.CreateTranslation(origin));
            foreach (TerrainCache.Chunk chunk in chunks)
            {
                Bounds b = chunk.bounds;
                b.center += origin;
                if (!frustum.Intersects(b))
                {
                    current.culled++;
                    continue;
                }
                EMesh mesh = terrains.MeshFor(data, chunk, LevelOfDetail(Vector3.Distance(eye, b.ClosestPoint(eye))));
                IReadOnlyList<RMesh> parts = meshes.Get(mesh, frame);
                for (int p = 0; p < parts.Count; p++) RL.DrawMesh(parts[p], staticMaterial, model);
                current.drawCalls += parts.Count;
                current.terrainChunks++;
                current.terrainVertices += mesh.vertexCount;
            }
        }
    }

    int LevelOfDetail(float distance)
    {
        float near = terrainDetailDistance;
        if (!(near > 0f)) return 0;
        int level = 0;
        while (level < TerrainCache.Levels - 1 && distance >= near)
        {
            level++;
            near *= 2f;
        }
        return level;
    }

    void DrawBatches()
    {
        IReadOnlyList<DrawList.Batch> batches = drawList.batches;
        for (int i = 0; i < batches.Count; i++)
        {
            DrawList.Batch b = batches[i];
            IReadOnlyList<RMesh> parts = meshes.Get(b.mesh, frame);
            if (b.mirrored) Pass3D.CullMirrored(true);
            if (b.count >= InstancingThreshold)
            {
                Bind(b.material, instanced: true, Vector2.One);
                for (int p = 0; p < parts.Count; p++) RL.DrawMeshInstanced(parts[p], instancedMaterial, b.matrices, b.count);
                current.drawCalls += parts.Count;
                current.instancedDraws += parts.Count;
                current.instances += b.count;
            }
            else
            {
                Bind(b.material, instanced: false, Vector2.One);
                for (int k = 0; k < b.count; k++)
                    for (int p = 0; p < parts.Count; p++) RL.DrawMesh(parts[p], staticMaterial, b.matrices[k]);
                current.drawCalls += parts.Count * b.count;
            }
            if (b.mirrored) Pass3D.CullMirrored(false);
        }
    }

    void DrawSkinned()
    {
        IReadOnlyList<int> list = drawList.skinned;
        for (int i = 0; i < list.Count; i++) DrawSkinned(drawList.ItemAt(list[i]));
    }

    void DrawSkinned(in DrawList.Item it)
    {
        SkinnedMeshRenderer skin = it.skin!;
        Matrix4x4 model = RenderMath.ToRaylib(it.model);
        ReadOnlySpan<Matrix4x4> skinMatrices = skin.skinMatrices;
        if (it.mirrored) Pass3D.CullMirrored(true);
        if (skinnedMaterial is { } material && skinMatrices.Length <= LitShader.MaxBones && skin.sharedMesh!.bindposes.Length <= LitShader.MaxBones)
        {
            IReadOnlyList<RMesh> parts = meshes.Get(it.mesh, frame);
            if (parts.Count == 1 && meshes.HasBones(it.mesh))
            {
                for (int b = 0; b < skinMatrices.Length; b++) palette[b] = Matrix4x4.Transpose(skinMatrices[b]);
                lit.SetBoneMatrices(palette.AsSpan(0, skinMatrices.Length));
                Bind(it.material, LitVariant.Skinned, Vector2.One);
                RL.DrawMesh(parts[0], material, model);
                current.drawCalls++;
                current.skinnedDraws++;
                if (it.mirrored) Pass3D.CullMirrored(false);
                return;
            }
        }
        // No GPU palette for this one: pose the mesh here, once a frame, and draw it plain.
        if (!cpuSkinned.TryGetValue(skin, out var baked)) baked = (new EMesh { name = it.mesh.name + " (posed)" }, 0);
        if (baked.frame != frame)
        {
            skin.BakeMesh(baked.mesh);
            baked.frame = frame;
            cpuSkinned[skin] = baked;
        }
        Bind(it.material, LitVariant.Static, Vector2.One);
        IReadOnlyList<RMesh> posed = meshes.Get(baked.mesh, frame);
        for (int p = 0; p < posed.Count; p++) RL.DrawMesh(posed[p], staticMaterial, model);
        current.drawCalls += posed.Count;
        current.cpuSkinnedDraws++;
        if (it.mirrored) Pass3D.CullMirrored(false);
    }

    void DrawTransparent()
    {
        IReadOnlyList<DrawList.Transparent> transparent = drawList.transparent;
        if (transparent.Count == 0) return;
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparent.Count; i++)
        {
            ref readonly DrawList.Item it = ref drawList.ItemAt(transparent[i].item);
            if (it.skin is not null)
            {
                DrawSkinned(it);
                continue;
            }
            Bind(it.material, instanced: false, Vector2.One);
            IReadOnlyList<RMesh> parts = meshes.Get(it.mesh, frame);
            Matrix4x4 model = RenderMath.ToRaylib(it.model);
            if (it.mirrored) Pass3D.CullMirrored(true);
            for (int p = 0; p < parts.Count; p++) RL.DrawMesh(parts[p], staticMaterial, model);
            if (it.mirrored) Pass3D.CullMirrored(false);
            current.drawCalls += parts.Count;
        }
        Rlgl.EnableDepthMask();
    }

    void DrawGizmos(DebugLines lines)
    {
        IReadOnlyList<DebugLines.Segment> segs = lines.Current;
        for (int i = 0; i < segs.Count; i++)
        {
            DebugLines.Segment s = segs[i];
            RL.DrawLine3D(s.a, s.b, RaylibColors.ToRaylib(s.color));
        }
        // Lines batch up; draw them now, while this camera's viewport is set.
        Rlgl.DrawRenderBatchActive();
    }

    void Bind(EMaterial m, bool instanced, Vector2 uvScale) => Bind(m, instanced ? LitVariant.Instanced : LitVariant.Static, uvScale);

    void Bind(EMaterial m, LitVariant variant, Vector2 uvScale)
    {
        RTexture tex = m.mainTexture is { } t ? textures.Get(t, frame) : whiteTexture;
        RMaterial target = variant switch
        {
            LitVariant.Instanced => instancedMaterial,
            LitVariant.Skinned => skinnedMaterial ?? staticMaterial,
            _ => staticMaterial,
        };
        SetAlbedo(target, RaylibColors.ToRaylib(m.color), tex);
        lit.SetSurface(variant, uvScale * m.mainTextureScale, RaylibColors.ToRaylib(m.emission), m.unlit);
    }

    static unsafe void SetAlbedo(RMaterial material, Raylib_cs.Color colour, RTexture texture)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    void Evict()
    {
        int idle = Math.Max(1, idleFramesBeforeFree);
        meshes.Evict(frame, idle);
        textures.Evict(frame, idle);
        terrains.Evict(frame, idle);
        drawList.Evict(idle);
        foreach (var (skin, baked) in cpuSkinned)
            if (frame - baked.frame > idle || skin.IsDestroyed) cpuSkinnedStale.Add(skin);
        foreach (SkinnedMeshRenderer skin in cpuSkinnedStale)
        {
            meshes.Release(cpuSkinned[skin].mesh);
            cpuSkinned.Remove(skin);
        }
        cpuSkinnedStale.Clear();
    }

    /// <summary>Frees every GPU copy, the shaders and the fonts. Call before the window closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        statics.Dispose();
        meshes.Dispose();
        textures.Dispose();
        gui.Dispose();
        lit.Dispose();
    }
}
