using System.Numerics;
using Raylib_cs;
using Tallyvale.Engine;
using Tallyvale.Engine.Particles;
using Tallyvale.Engine.Rendering;
using EColor = Tallyvale.Engine.Color;
using Transform = Tallyvale.Engine.Transform;
using ECamera = Tallyvale.Engine.Rendering.Camera;
using EMaterial = Tallyvale.Engine.Rendering.Material;
using EMesh = Tallyvale.Engine.Rendering.Mesh;
using Rl = Raylib_cs;
using Tallyvale.Desktop.UI;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// Draws a context's scene into the linear HDR target: sun shadow map, opaque geometry instanced per (mesh, sub-mesh,
/// material), sky panorama, then blended things and particles back to front; post-processing follows. Where the tier
/// casts shadows onto the ground there is no shadow map: the casters are flattened onto the ground after the sky.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const float ShadowRadius = 30f;
    // Ground shadows: how far above its plane a flattened caster lies, and the lowest sun they follow.
    private const float GroundShadowLift = 0.01f;
    private const float MinSunHeight = 0.05f;
    /// <summary>A software GL rasterises only what has been flushed; handing it work in pieces this large lets
    /// its raster threads start while the submitting thread still shades vertices.</summary>
    private const int FlushTriangles = 15000;

    private readonly GpuResources gpu;
    private readonly ScenePrograms programs;
    // The caster programs of the shadow map and of the ground's shadows.
    private readonly CasterPrograms depth, groundShadow;
    private readonly SkyPass sky = new();
    private readonly PostProcessor post;
    // What the frame draws, chosen by the collector: opaque batches, shadow casters, blended things back to front.
    private readonly SceneCollector collector;
    private readonly List<InstanceBatch> active;
    private readonly List<InstanceBatch> activeCasters;
    private readonly List<TransparentItem> transparent;
    private readonly InstanceRing ring = new();
    private readonly Vector4[] subColors = new Vector4[GpuResources.MaxMerged];
    private readonly float[] subSmoothness = new float[GpuResources.MaxMerged];
    // Ring starts of the blended draws, in drawing order.
    private readonly List<int> blendedStarts = new();
    private int blendedNext;
    private RenderTexture2D hdr;
    private RenderTexture2D shadow;
    private EMesh? quad;
    private Matrix4x4 viewProj;
    private Vector3 cameraPos;
    // Pixels one unit spans at unit distance, vertically.
    private float pixelsPerUnit;
    private Quaternion cameraRot;
    private bool shadowsOn;
    private ShadowPlacement shadowBox;
    private readonly PassClock clock;
    private readonly DesktopUiRenderer ui;
    // The tier the targets, programs and filters are made for; null before the first frame.
    private TierSettings? applied;
    private TierSettings tier;
    // The shadow box's texels per side, and the shadow map's (0: none, where shadows fall onto the ground).
    private int shadowSize, mapSize;
    private bool shadowComparable;
    // Triangles submitted between two flushes to a software GL (0: never flushed), and since the last flush.
    private readonly int flushEvery;
    private int sinceFlush;
    // What the instanced draws left bound, so consecutive draws only change what differs.
    private uint boundProgram;
    private readonly uint[] boundTextures = new uint[3];

    /// <param name="gl">The window's driver: a software one gets its work in pieces.</param>
    /// <param name="clock">Times the passes (draining the driver between them for benchmarks).</param>
    /// <param name="ui">Draws the world-space canvases inside the 3-D pass.</param>
    public SceneRenderer(GlInfo gl, PassClock clock, DesktopUiRenderer ui, Action<string> warn)
    {
        this.clock = clock;
        this.ui = ui;
        gpu = new GpuResources(warn, gl.IsSoftware);
        collector = new SceneCollector(gpu);
        active = collector.Active;
        activeCasters = collector.ActiveCasters;
        transparent = collector.Transparent;
        programs = new ScenePrograms();
        depth = new CasterPrograms("depth.vs", "depth.fs");
        groundShadow = new CasterPrograms("ground_shadow.vs", "ground_shadow.fs");
        post = new PostProcessor();
        flushEvery = gl.IsSoftware ? FlushTriangles : 0;
    }

    /// <summary>A level of detail every mesh is drawn at whatever its size (0 itself, 1 its first stand-in...), to
    /// compare stand-ins on screen; null chooses by size.</summary>
    public int? PinnedDetail { get => collector.PinnedDetail; set => collector.PinnedDetail = value; }

    private void Apply(in TierSettings t)
    {
        applied = t;
        tier = t;
        shadowSize = t.ShadowSize;
        int map = t.GroundShadows ? 0 : t.ShadowSize;
        if (mapSize != map)
        {
            RenderTargets.Unload(shadow);
            shadow = map > 0 ? RenderTargets.CreateShadowMap(map) : default;
            mapSize = map;
            // The scene program samples the map through a shadow sampler, which reads garbage without the compare mode.
            shadowComparable = map > 0 && DepthCompare.Enable(shadow.Depth.Id);
        }
        gpu.CheapFiltering = t.CheapFiltering;
        post.BloomLevels = t.BloomLevels;
        post.BloomFromQuarter = t.BloomFromQuarter;
        post.LiteAntiAliasing = t.LiteAntiAliasing;
        programs.ShadowMapped = !t.GroundShadows;
    }

    public RenderStats Stats { get; } = new();

    /// <summary>Renders the main camera's view to the LDR target (the window's size × the render scale) at a quality
    /// tier's cost; call before BeginDrawing.</summary>
    public void Render(EngineContext context, int windowWidth, int windowHeight, in TierSettings tierSettings, float renderScale)
    {
        Stats.Reset();
        if (applied != tierSettings) Apply(tierSettings);
        int width = Math.Max(1, (int)MathF.Round(windowWidth * renderScale));
        int height = Math.Max(1, (int)MathF.Round(windowHeight * renderScale));
        EnsureTarget(width, height);
        var cam = ECamera.Main;
        var settings = context.Get<RenderSettings>();
        var registry = context.Get<RenderRegistry>();
        if (cam is null)
        {
            Raylib.BeginTextureMode(hdr);
            Raylib.ClearBackground(Rl.Color.Black);
            Raylib.EndTextureMode();
            post.Run(hdr, null, false, windowWidth, windowHeight, Stats);
            return;
        }

        cameraPos = cam.Transform.Position;
        cameraRot = cam.Transform.Rotation;
        viewProj = cam.ViewMatrix * cam.ProjectionMatrixFor(width / (float)height);
        pixelsPerUnit = height * 0.5f / MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad * 0.5f);
        var sun = settings.ActiveSun;
        shadowsOn = sun is not null && sun.Shadows != LightShadows.None && cam.RenderShadows && (tier.GroundShadows || shadowComparable);
        bool onGround = shadowsOn && tier.GroundShadows;
        double t0 = clock.Mark();
        if (shadowsOn) shadowBox = ShadowPlacement.For(sun!.Direction, cameraPos, cam.Transform.Forward, ShadowRadius, shadowSize);
        collector.Collect(registry, viewProj, cameraPos, pixelsPerUnit, shadowsOn ? shadowBox : null, settings.GroundHeight, tier, Stats);
        Prepare();
        double t1 = clock.Mark();
        if (shadowsOn && !onGround) RenderShadows(sun!);
        post.ShadowTint = onGround ? GroundShadow.Tint(Rgb(Linear(settings.AmbientSkyColor)), Rgb(Linear(sun!.Color)) * sun.Intensity, sun.Direction, sun.ShadowStrength) : Vector3.One;
        double t2 = clock.Mark();

        Raylib.BeginTextureMode(hdr);
        var bg = cam.BackgroundColor;
        Raylib.ClearBackground(new Rl.Color(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), (byte)255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        SetFrameUniforms(settings, sun);

        Rlgl.DisableColorBlend();
        foreach (var b in active) DrawBatch(b);
        EndDraws();
        Rlgl.EnableColorBlend();
        // The sky goes last at the far plane, so only pixels no geometry covers shade it.
        if (cam.ClearFlags == CameraClearFlags.Skybox && settings.Skybox is EMaterial skyMat)
        {
            Rlgl.DisableDepthMask();
            DrawSky(skyMat, width, height);
            Rlgl.EnableDepthMask();
        }
        // Ground shadows count as the shadow pass they replace.
        double g0 = clock.Mark();
        if (onGround) DrawGroundShadows(sun!);
        double t3 = clock.Mark(), ground = t3 - g0;
        // Whatever is drawn over a ground shadow takes its share of the pixel out of it.
        CoverageBlend.Begin();
        Rlgl.DisableDepthMask();
        DrawTransparent();
        EndDraws();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();

        // World-space canvases, with the depth test on and rlgl's projection and model-view set to the camera, so
        // rlgl's own drawing lands in the world.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrixFor(width / (float)height)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        Stats.AddInterface(ui.DrawWorld(context, viewProj));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        double t4 = clock.Mark();

        var profile = cam.PostProcessing ? registry.ActiveProfile : null;
        post.Run(hdr, profile, cam.AntiAliasing, windowWidth, windowHeight, Stats);
        double t5 = clock.Mark();
        Stats.CollectMs = t1 - t0; Stats.ShadowMs = t2 - t1 + ground; Stats.OpaqueMs = t3 - t2 - ground; Stats.BlendedMs = t4 - t3; Stats.PostMs = t5 - t4;

    }

    /// <summary>Writes last frame's opaque batches (mesh, sub-mesh, material, instances), shadow casters and blended draws.</summary>
    public void DescribeBatches(TextWriter to)
    {
        foreach (var b in active)
        {
            string part = b.Parts is null ? $"[{b.SubMesh}]" : $"[all {b.SubMesh}]";
            int triangles = 0;
            for (int s = b.Parts is null ? b.SubMesh : 0; s < (b.Parts is null ? b.SubMesh + 1 : b.SubMesh); s++) triangles += b.Mesh.GetTriangles(s).Length / 3;
            to.WriteLine($"    batch {b.Mesh.Name}{part} {b.Material.Name} ({b.Material.Kind}, queue {b.Material.RenderQueueValue}): {b.Count} drawn, {triangles} triangles each");
        }
        foreach (var b in activeCasters) to.WriteLine($"    casters {b.Mesh.Name}[{b.SubMesh}]: {b.CasterCount}");
        foreach (var t in transparent)
            to.WriteLine(t.System is { } ps ? $"    particles {ps.SceneObject.Name}: {ps.ParticleCount}" : $"    blended {t.Key.Mesh.Name}[{t.Key.SubMesh}] {t.Key.Material.Name}");
    }

    /// <summary>Draws the final image to the current framebuffer (inside BeginDrawing).</summary>
    public void Present(int width, int height, bool underInterface = false)
    {
        double start = clock.Mark();
        post.Present(width, height, underInterface, Stats);
        // the last draw is still in raylib's batch: submitted here, so the time holds it
        Rlgl.DrawRenderBatchActive();
        Stats.PresentMs = clock.Mark() - start;
    }

    /// <summary>Every caster flattened onto its ground plane, writing zero alpha where it hides the ground: behind
    /// anything nearer, nowhere else. Only the sides facing the sun are drawn (back faces culled): flattened they
    /// cover a closed caster's shadow once, and face up as the ground does.</summary>
    private void DrawGroundShadows(Light sun)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, true);
        var away = sun.Direction.LengthSquared() > 0f ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        away.Y = MathF.Min(away.Y, -MinSunHeight);
        foreach (var p in groundShadow.Both)
        {
            p.Set("viewProj", viewProj);
            p.Set("sunDir", away);
            p.Set("lift", GroundShadowLift);
        }
        DrawCasters(groundShadow);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Every shadow caster with the programs (plain, posed) of the shadow pass or the ground's.</summary>
    private void DrawCasters(CasterPrograms programs)
    {
        foreach (var b in activeCasters)
        {
            if (gpu.Get(b.Mesh, b.SubMesh) is not Rl.Mesh m) continue;
            var program = b.Family is null ? programs.Plain : programs.Posed;
            SetPoses(program, b);
            DrawInstanced(m, program, b.CasterStart, b.CasterCount);
            Stats.ShadowTriangles += (long)m.TriangleCount * b.CasterCount;
            Stats.ShadowDrawCalls++;
            Stats.DrawCalls++;
        }
        EndDraws();
    }

    private void RenderShadows(Light sun)
    {
        float texel = shadowBox.Texel, depthRange = shadowBox.DepthRange;
        Raylib.BeginTextureMode(shadow);
        Rlgl.ClearScreenBuffers();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        foreach (var p in depth.Both) p.Set("viewProj", shadowBox.ViewProj);
        DrawCasters(depth);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        programs.SetAll("shadowBias", sun.ShadowBias / depthRange + 1.5f * texel / depthRange);
        programs.SetAll("shadowStrength", Math.Clamp(sun.ShadowStrength, 0f, 1f));
        programs.SetAll("lightViewProj", shadowBox.ViewProj);
    }

    private void DrawSky(EMaterial mat, int width, int height)
    {
        sky.Draw(gpu.Get(mat.MainTexture, WhiteTexture), Linear(mat.Color), mat.GetFloat("_Exposure", 1f), viewProj, width, height);
        Stats.DrawCalls++;
        Stats.SceneDrawCalls++;
    }

    private static Rl.Texture2D WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private void SetFrameUniforms(RenderSettings s, Light? sun)
    {
        programs.SetAll("viewProj", viewProj);
        programs.SetAll("cameraPos", cameraPos);
        programs.SetAll("shadowsOn", shadowsOn ? 1 : 0);
        Vector3 dir = sun is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : Vector3.Normalize(sun.Direction);
        programs.SetAll("sunDir", dir);
        programs.SetAll("sunColor", sun is null ? Vector3.Zero : Rgb(Linear(sun.Color)) * sun.Intensity);
        if (s.AmbientMode == AmbientMode.Flat)
        {
            var a = Rgb(Linear(s.AmbientSkyColor));
            programs.SetAll("ambSky", a); programs.SetAll("ambEquator", a); programs.SetAll("ambGround", a);
        }
        else
        {
            programs.SetAll("ambSky", Rgb(Linear(s.AmbientSkyColor)));
            programs.SetAll("ambEquator", Rgb(Linear(s.AmbientEquatorColor)));
            programs.SetAll("ambGround", Rgb(Linear(s.AmbientGroundColor)));
        }
        programs.SetAll("fogColor", Rgb(Linear(s.FogColor)));
        programs.SetAll("fogRange", new Vector3(s.FogStartDistance, s.FogEndDistance, s.Fog ? 1f : 0f));
        if (!shadowsOn) programs.SetAll("lightViewProj", Matrix4x4.Identity);
        // The shadow map sits in the second material slot; without shadows any texture will do.
        programs.SetShadowMap(shadowsOn && mapSize > 0 ? shadow.Depth : WhiteTexture);
    }

    /// <summary>Chooses the material's program variant and sets its state; with ownColor false its colour is left
    /// to the instance tints; posed for a pose family's meshes; matte when no surface drawn has a highlight. Merged
    /// parts start off.</summary>
    private SceneShader SetMaterial(EMaterial mat, bool billboard, bool ownColor, bool posed = false, bool matte = false)
    {
        var tex = gpu.Get(mat.MainTexture, WhiteTexture);
        var scene = programs.For(MaterialClass.ShadingOf(mat), tex.Id != WhiteTexture.Id, posed, matte);
        scene.Set("baseColor", ownColor ? Linear(mat.Color) : Vector4.One);
        scene.Set("smoothness", Math.Clamp(mat.Smoothness, 0f, 1f));
        var st = mat.MainTextureScale; var off = mat.MainTextureOffset;
        scene.Set("texST", new Vector4(st.X, st.Y, off.X, off.Y));
        scene.Set("billboard", billboard ? 1 : 0);
        scene.Set("mergedOn", 0);
        scene.Material.Maps[0].Texture = tex;
        scene.Material.Maps[2].Texture = default;
        return scene;
    }

    private void DrawBatch(InstanceBatch b)
    {
        if ((b.Parts is null ? gpu.Get(b.Mesh, b.SubMesh) : gpu.GetMerged(b.Mesh)) is not Rl.Mesh m) return;
        var scene = SetMaterial(b.Material, false, false, b.Family is not null, IsMatte(b));
        scene.Set("mergedOn", b.Parts is null ? 0 : 1);
        if (b.Parts is { } parts)
        {
            // Colours as authored: the program decodes them with the vertex colours, as it does instance tints.
            for (int s = 0; s < parts.Length; s++)
            {
                var c = parts[s].Color;
                subColors[s] = new Vector4(c.R, c.G, c.B, c.A);
                subSmoothness[s] = Math.Clamp(parts[s].Smoothness, 0f, 1f);
            }
            scene.Set("subColor", subColors.AsSpan(0, parts.Length));
            scene.Set("subSmoothness", subSmoothness.AsSpan(0, parts.Length));
        }
        SetPoses(scene, b);
        DrawInstanced(m, scene, b.Start, b.Count);
        Stats.OpaqueTriangles += (long)m.TriangleCount * b.Count;
        Stats.SceneDrawCalls++;
        Stats.DrawCalls++;
        Stats.Instances += b.Count;
    }

    /// <summary>Whether every surface of a batch has zero smoothness (a merged one's parts each have their own).</summary>
    private static bool IsMatte(InstanceBatch b)
    {
        if (b.Parts is not { } parts) return !(b.Material.Smoothness > 0f);
        foreach (var p in parts)
            if (p.Smoothness > 0f) return false;
        return true;
    }

    private static void SetPoses(SceneShader program, InstanceBatch b)
    {
        program.Material.Maps[2].Texture = b.Family?.TextureFor(b.SubMesh) ?? default;
    }

    private void DrawTransparent()
    {
        int i = 0;
        while (i < transparent.Count)
        {
            var item = transparent[i];
            if (item.System is ParticleSystem ps)
            {
                DrawParticles(ps);
                i++;
                continue;
            }
            // Consecutive items of the same key draw as one instanced call.
            int n = RunLength(i);
            i += n;
            int start = blendedStarts[blendedNext++];
            if (gpu.Get(item.Key.Mesh, item.Key.SubMesh) is not Rl.Mesh m) continue;
            DrawInstanced(m, SetMaterial(item.Key.Material, false, false), start, n);
            Stats.BlendedTriangles += (long)m.TriangleCount * n;
            Stats.SceneDrawCalls++;
            Stats.DrawCalls++;
            Stats.Instances += n;
        }
    }

    private int RunLength(int i)
    {
        var key = transparent[i].Key;
        int n = 0;
        while (i + n < transparent.Count && transparent[i + n].System is null && transparent[i + n].Key.Equals(key)) n++;
        return n;
    }

    /// <summary>Writes every instance of the frame into the ring, in drawing order, and uploads it once.</summary>
    private void Prepare()
    {
        // Uploads bind and then unbind a texture or vertex array; done mid-pass they would undo what the draws left
        // bound (the shadow map, say), so every pose texture and merged mesh is brought up to date first.
        foreach (var b in activeCasters) b.Family?.TextureFor(b.SubMesh);
        foreach (var b in active)
        {
            if (b.Parts is not null) gpu.GetMerged(b.Mesh);
            b.Family?.TextureFor(b.SubMesh);
        }
        ring.Begin();
        foreach (var b in activeCasters) b.CasterStart = ring.Append(b.Casters, b.CasterCount);
        foreach (var b in active) b.Start = ring.Append(b.All, b.Count);
        blendedStarts.Clear();
        blendedNext = 0;
        int i = 0;
        while (i < transparent.Count)
        {
            if (transparent[i].System is ParticleSystem ps)
            {
                var span = ring.Take(ps.Particles.Length, out int ps0);
                ParticleInstances.Fill(ps, cameraRot, span);
                blendedStarts.Add(ps0);
                i++;
                continue;
            }
            int n = RunLength(i);
            var run = ring.Take(n, out int start);
            for (int k = 0; k < n; k++) run[k] = transparent[i + k].Instance;
            blendedStarts.Add(start);
            i += n;
        }
        ring.Upload();
    }

    private void DrawParticles(ParticleSystem ps)
    {
        int start = blendedStarts[blendedNext++];
        bool asMesh = ps.RenderMode == ParticleRenderMode.Mesh && ps.Mesh is not null;
        EMesh mesh = asMesh ? ps.Mesh! : (quad ??= Primitives.Quad());
        if (gpu.Get(mesh, 0) is not Rl.Mesh m) return;
        int n = ps.Particles.Length;
        DrawInstanced(m, SetMaterial(ps.Material!, !asMesh, true), start, n);
        Stats.BlendedTriangles += (long)m.TriangleCount * n;
        Stats.SceneDrawCalls++;
        Stats.DrawCalls++;
        Stats.Instances += n;
    }

    /// <summary>
    /// One instanced draw of an uploaded mesh with a scene program and its material's textures, the instances taken
    /// from the ring at start. State stays bound until <see cref="EndDraws"/>.
    /// </summary>
    private void DrawInstanced(Rl.Mesh m, SceneShader program, int start, int count)
    {
        if (count <= 0) return;
        var shader = program.Shader;
        if (boundProgram != shader.Id)
        {
            Rlgl.EnableShader(shader.Id);
            boundProgram = shader.Id;
            for (int i = 0; i < 3; i++)
            {
                int slot = i;
                Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i], &slot, (int)ShaderUniformDataType.Int, 1);
            }
        }
        var maps = program.Material.Maps;
        for (int i = 0; i < 3; i++)
        {
            uint id = maps[i].Texture.Id;
            if (id == 0 || boundTextures[i] == id) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(id);
            boundTextures[i] = id;
        }
        Rlgl.EnableVertexArray(m.VaoId);
        if (flushEvery == 0)
        {
            ring.Bind(start);
            Rlgl.DrawVertexArrayElementsInstanced(0, m.TriangleCount * 3, null, count);
            return;
        }
        int per = Math.Max(1, m.TriangleCount);
        while (count > 0)
        {
            int n = Math.Min(count, Math.Max(1, (flushEvery - sinceFlush) / per));
            ring.Bind(start);
            Rlgl.DrawVertexArrayElementsInstanced(0, m.TriangleCount * 3, null, n);
            sinceFlush += n * per;
            start += n;
            count -= n;
            if (sinceFlush >= flushEvery)
            {
                GpuSync.Flush();
                sinceFlush = 0;
            }
        }
    }

    /// <summary>Unbinds what the instanced draws left bound; before raylib draws anything of its own.</summary>
    private void EndDraws()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        for (int i = 0; i < boundTextures.Length; i++)
        {
            if (boundTextures[i] == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
            boundTextures[i] = 0;
        }
        Rlgl.ActiveTextureSlot(0);
        if (boundProgram != 0) Rlgl.DisableShader();
        boundProgram = 0;
    }

    private void EnsureTarget(int width, int height)
    {
        if (hdr.Id != 0 && hdr.Texture.Width == width && hdr.Texture.Height == height) return;
        RenderTargets.Unload(hdr);
        hdr = RenderTargets.CreateHdr(width, height, depth: true);
        post.Resize(width, height);
    }

    /// <summary>Colours are authored gamma-encoded (decoded here with gamma 2, as the shaders do); lighting runs linear and HDR components above 1 stay above 1.</summary>
    private static Vector4 Linear(EColor c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B), c.A);
    private static float ToLinear(float v) => v <= 0f ? 0f : v * v;
    private static Vector3 Rgb(Vector4 v) => new(v.X, v.Y, v.Z);
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        RenderTargets.Unload(hdr);
        RenderTargets.Unload(shadow);
        post.Dispose();
        ring.Dispose();
        programs.Dispose();
        depth.Dispose();
        groundShadow.Dispose();
        sky.Dispose();
        gpu.Dispose();
    }

}
