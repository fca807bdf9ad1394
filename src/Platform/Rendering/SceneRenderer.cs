namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

/// <summary>
/// Draws the 3D scene through the main camera: a sky gradient, the sun's shadow map, lit meshes,
/// then floor images, see-through meshes, trails, particles and camera-facing text.
/// World axes are left-handed (+Z forward); the view flips Z into OpenGL's right-handed eye space, so front faces wind the other way.
/// </summary>
internal static unsafe partial class SceneRenderer
{
    const int ShadowSize = 2048;
    const int CullFront = 0, CullBack = 1;

    static bool ready;
    static RL.Shader lit, depth;
    static RL.Material litMat, depthMat;
    static readonly RL.Mesh[] meshes = new RL.Mesh[6];
    static uint shadowFbo, shadowDepth, shadowColor;
    static bool shadowOk;
    static RL.Texture2D softDot, white;
    static int locEmission, locLightDir, locLightColor, locAmbient, locCamPos, locFogColor, locFogDensity,
        locShadowStrength, locShadowTexel, locReceive, locLit, locLightVP, locUvScale;

    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    static readonly Matrix4x4 QuadFix = Matrix4x4.CreateRotationX(-MathF.PI / 2f);

    static readonly List<MeshRenderer> seeThrough = new(256);
    static float[] sortKeys = new float[256];
    static int[] sortIndex = new int[256];
    static readonly List<TextMesh3D> texts = new(64);

    /// <summary>Renderers drawn in the last frame (after culling), for reports and tests.</summary>
    public static int LastDrawCount { get; private set; }

    public static void Init()
    {
        if (ready) return;
        lit = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (lit.Id == 0 || lit.Id == Rlgl.GetShaderIdDefault()) Log.Error("The lit shader did not compile; drawing with the default shader");
        locEmission = GetShaderLocation(lit, "emission");
        locLightDir = GetShaderLocation(lit, "lightDir");
        locLightColor = GetShaderLocation(lit, "lightColor");
        locAmbient = GetShaderLocation(lit, "ambient");
        locCamPos = GetShaderLocation(lit, "camPos");
        locFogColor = GetShaderLocation(lit, "fogColor");
        locFogDensity = GetShaderLocation(lit, "fogDensity");
        locShadowStrength = GetShaderLocation(lit, "shadowStrength");
        locShadowTexel = GetShaderLocation(lit, "shadowTexel");
        locReceive = GetShaderLocation(lit, "receiveShadow");
        locLit = GetShaderLocation(lit, "lit");
        locLightVP = GetShaderLocation(lit, "lightVP");
        locUvScale = GetShaderLocation(lit, "uvScale");
        lit.Locs[(int)RL.ShaderLocationIndex.MapOcclusion] = GetShaderLocation(lit, "shadowMap");

        litMat = LoadMaterialDefault();
        litMat.Shader = lit;
        depthMat = LoadMaterialDefault();
        depthMat.Shader = depth;
        white = new RL.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };

        meshes[(int)PrimitiveType.Cube] = GenMeshCube(1f, 1f, 1f);
        meshes[(int)PrimitiveType.Plane] = GenMeshPlane(10f, 10f, 8, 8);
        meshes[(int)PrimitiveType.Quad] = GenMeshPlane(1f, 1f, 1, 1);
        meshes[(int)PrimitiveType.Sphere] = MeshBuilder.Sphere(0.5f, 20, 32);
        meshes[(int)PrimitiveType.Capsule] = MeshBuilder.Capsule(0.5f, 2f, 10, 32);
        meshes[(int)PrimitiveType.Cylinder] = MeshBuilder.Cylinder(0.5f, 2f, 32);
        InitDetail();

        var img = GenImageGradientRadial(64, 64, 0f, new RL.Color(255, 255, 255, 255), new RL.Color(255, 255, 255, 0));
        softDot = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(softDot, RL.TextureFilter.Bilinear);

        shadowFbo = Rlgl.LoadFramebuffer();
        shadowDepth = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        shadowColor = Rlgl.LoadTexture(null, ShadowSize, ShadowSize, RL.PixelFormat.UncompressedGrayscale, 1);
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.FramebufferAttach(shadowFbo, shadowColor, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        shadowOk = Rlgl.FramebufferComplete(shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!shadowOk) Log.Warning("The shadow map could not be made; drawing without shadows");
        litMat.Maps[(int)RL.MaterialMapIndex.Occlusion].Texture = new RL.Texture2D { Id = shadowDepth, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1 };
        InitInstancing();
        ready = true;
    }

    public static void Shutdown()
    {
        if (!ready) return;
        ready = false;
        ShutdownInstancing();
        ShutdownDetail();
        foreach (var m in meshes) UnloadMesh(m);
        UnloadTexture(softDot);
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (scaledTarget.Id != 0) { UnloadRenderTexture(scaledTarget); scaledTarget = default; }
        Rlgl.UnloadTexture(shadowColor);
        Rlgl.UnloadShaderProgram(lit.Id);
        Rlgl.UnloadShaderProgram(depth.Id);
    }

    static Matrix4x4 T(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>OpenGL perspective (row-vector layout): eye looks along -Z.</summary>
    internal static Matrix4x4 Perspective(float fovDeg, float aspect, float n, float f)
    {
        float k = 1f / MathF.Tan(fovDeg * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            k / aspect, 0, 0, 0,
            0, k, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    internal static Matrix4x4 Ortho(float l, float r, float b, float t, float n, float f)
        => new(
            2f / (r - l), 0, 0, 0,
            0, 2f / (t - b), 0, 0,
            0, 0, -2f / (f - n), 0,
            -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);

    static Matrix4x4 ViewGL(Vector3 pos, Quaternion rot)
        => Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot)) * FlipZ;

    static Matrix4x4 ModelOf(MeshRenderer r)
    {
        var m = r.transform.localToWorldMatrix;
        return r.mesh.primitive == PrimitiveType.Quad ? QuadFix * m : m;
    }

    public static void Render()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Render(null);
        LastRenderMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Milliseconds the last frame's scene took to draw on the screen (the interface apart).</summary>
    public static double LastRenderMs { get; private set; }

    /// <summary>
    /// Draws the scene into <paramref name="offscreen"/> (the screen's size must be set to the target's for the call) instead
    /// of the screen, or onto the screen when null.
    /// </summary>
    internal static void Render(RL.RenderTexture2D? offscreen)
    {
        int w = Screen.width, h = Screen.height;
        drawCalls = 0;
        var cam = Camera.main ?? (Camera.allCameras.Count > 0 ? Camera.allCameras[0] : null);
        if (!ready || cam is null)
        {
            if (offscreen is { } blank) BeginTextureMode(blank);
            ClearBackground(new RL.Color(40, 44, 52, 255));
            if (offscreen is not null) EndTextureMode();
            LastDrawCount = 0;
            LastDrawCalls = 0;
            return;
        }
        var ct = cam.transform;
        var camPos = ct.position;
        var camRot = ct.rotation;
        var camFwd = Vector3.Transform(Vector3.UnitZ, camRot);
        var view = ViewGL(camPos, camRot);
        var proj = cam.orthographic
            ? Ortho(-cam.orthographicSize * cam.aspect, cam.orthographicSize * cam.aspect, -cam.orthographicSize, cam.orthographicSize, cam.nearClipPlane, cam.farClipPlane)
            : Perspective(cam.fieldOfView, cam.aspect, cam.nearClipPlane, cam.farClipPlane);

        // ---- the sun's shadow map ----
        var sun = Light.sun;
        var lightDir = sun is not null ? Vector3.Normalize(sun.transform.forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lightColor = sun is not null ? sun.color * sun.intensity : Color.black;
        bool shadows = shadowOk && sun is not null && sun.shadows && sun.isActiveAndEnabled;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        if (shadows) lightVP = ShadowPass(camPos, camFwd, lightDir);

        // ---- a smaller picture, stretched over the screen when drawn (the render scale) ----
        float scale = Screen.renderScale;
        bool scaled = offscreen is null && scale < 0.999f && !scaledTargetFailed && PrepareScaledTarget(Math.Max(1, (int)(w * scale)), Math.Max(1, (int)(h * scale)));
        if (offscreen is { } into)
        {
            BeginTextureMode(into);
            scale = 1f;
        }
        else if (scaled)
        {
            BeginTextureMode(scaledTarget);
            scale = (float)scaledTarget.Texture.Width / w;
            w = scaledTarget.Texture.Width;
            h = scaledTarget.Texture.Height;
        }
        else scale = 1f;
        SetDetailView(proj, h, cam.orthographic);

        // ---- sky ----
        ClearBackground(cam.horizonColor.ToRaylib());
        float horizonY = SkyHorizon(cam, camPos, camFwd, Screen.height) * scale;
        if (horizonY > 0) DrawRectangleGradientV(0, 0, w, (int)horizonY + 1, cam.backgroundColor.ToRaylib(), cam.horizonColor.ToRaylib());

        // ---- lit meshes ----
        Rlgl.DrawRenderBatchActive();
        var saveP = Rlgl.GetMatrixProjection();
        var saveMV = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(T(proj));
        Rlgl.SetMatrixModelView(T(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        SetVec3(locLightDir, lightDir);
        SetVec3(locLightColor, new Vector3(lightColor.r, lightColor.g, lightColor.b));
        var amb = RenderSettings.ambientLight;
        SetVec3(locAmbient, new Vector3(amb.r, amb.g, amb.b));
        SetVec3(locCamPos, camPos);
        var fog = cam.horizonColor;
        SetVec3(locFogColor, new Vector3(fog.r, fog.g, fog.b));
        SetShaderValue(lit, locFogDensity, Math.Max(0f, RenderSettings.fogDensity), RL.ShaderUniformDataType.Float);
        SetShaderValue(lit, locShadowStrength, shadows ? Mathf.Clamp01(sun!.shadowStrength) : 0f, RL.ShaderUniformDataType.Float);
        SetShaderValue(lit, locShadowTexel, 1f / ShadowSize, RL.ShaderUniformDataType.Float);
        SetShaderValueMatrix(lit, locLightVP, T(lightVP));
        if (instancing) SetInstancedLight(lightDir, lightColor, amb, camPos, fog, shadows ? Mathf.Clamp01(sun!.shadowStrength) : 0f, lightVP);

        var items = RenderRegistry.items;
        seeThrough.Clear();
        texts.Clear();
        int drawn = 0;
        var viewProjRow = view * proj;
        frameViewProj = viewProjRow;
        if (instancing) BeginBatches();
        for (int i = 0; i < items.Count; i++)
        {
            var r = items[i];
            if (r is MeshRenderer mr)
            {
                var mat = mr.sharedMaterial;
                if (mat is not null && mat.transparent) { if (Visible(mr, viewProjRow, out _, out _)) seeThrough.Add(mr); continue; }
                if (!Visible(mr, viewProjRow, out float depth, out float reach)) continue;
                if (instancing) AddLit(mr, mat, shadows, depth, reach);
                else DrawLit(mr, mat, shadows);
                drawn++;
            }
            else if (r is TextMesh3D tm) texts.Add(tm);
        }
        if (instancing) DrawBatches(viewProjRow, depthOnly: false, frontToBack: true);

        // ---- floor images, see-through meshes, trails, particles ----
        Rlgl.DisableBackfaceCulling();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        uint lastImage = uint.MaxValue;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is WorldImage wi)
            {
                // the immediate batch draws on until the texture or the blending changes
                uint used = DrawWorldImage(wi);
                if (used != lastImage || wi.additive) drawCalls++;
                lastImage = wi.additive ? uint.MaxValue : used;
                drawn++;
            }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        drawn += DrawSeeThrough(camPos, shadows);
        Rlgl.DisableDepthMask();
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        int trails = 0;
        for (int i = 0; i < items.Count; i++) if (items[i] is TrailRenderer tr) { DrawTrail(tr, camPos); trails++; }
        if (trails > 0) drawCalls++; // untextured strips: one batch
        drawn += trails;
        drawn += DrawAllParticles(items, right, up, shadows);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();

        Rlgl.SetMatrixProjection(saveP);
        Rlgl.SetMatrixModelView(saveMV);
        Rlgl.DisableDepthTest();

        if (scaled)
        {
            EndTextureMode();
            var tex = scaledTarget.Texture;
            // the target's rows run bottom to top: read it upside down
            DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, -tex.Height), new RL.Rectangle(0, 0, Screen.width, Screen.height), Vector2.Zero, 0f, RL.Color.White);
        }

        // ---- text facing the camera, drawn at its world size, far ones first ----
        drawCalls += DrawTexts(cam);
        if (offscreen is not null)
        {
            Rlgl.DrawRenderBatchActive();
            EndTextureMode();
        }
        LastDrawCount = drawn + texts.Count;
        LastDrawCalls = drawCalls;
    }

    static RL.RenderTexture2D scaledTarget;
    static bool scaledTargetFailed;

    /// <summary>Makes (or remakes, when the size changed) the target the scaled picture is drawn into; false when it cannot.</summary>
    static bool PrepareScaledTarget(int w, int h)
    {
        if (scaledTarget.Id != 0 && scaledTarget.Texture.Width == w && scaledTarget.Texture.Height == h) return true;
        if (scaledTarget.Id != 0) UnloadRenderTexture(scaledTarget);
        scaledTarget = LoadRenderTexture(w, h);
        if (scaledTarget.Id == 0)
        {
            Log.Error($"The {w}x{h} picture for the render scale could not be made; drawing at full size");
            scaledTargetFailed = true;
            return false;
        }
        SetTextureFilter(scaledTarget.Texture, RL.TextureFilter.Bilinear);
        return true;
    }

    static float SkyHorizon(Camera cam, Vector3 camPos, Vector3 camFwd, int h)
    {
        var flat = new Vector3(camFwd.X, 0f, camFwd.Z);
        if (flat.LengthSquared() < 1e-6f) return camFwd.Y < 0 ? 0 : h;
        var p = cam.WorldToScreenPoint(camPos + Vector3.Normalize(flat) * cam.farClipPlane * 0.9f);
        return Math.Clamp(p.Y, 0f, h);
    }

    static Matrix4x4 ShadowPass(Vector3 camPos, Vector3 camFwd, Vector3 lightDir)
    {
        float half = Math.Max(2f, RenderSettings.shadowDistance);
        var flat = new Vector3(camFwd.X, 0f, camFwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var center = camPos + flat * half * 0.6f;
        var rot = Quat.LookRotation(lightDir, MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // snap the centre to whole texels so shadows do not shimmer as the camera moves
        var local = Vector3.Transform(center, Quaternion.Conjugate(rot));
        float texel = 2f * half / ShadowSize;
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        center = Vector3.Transform(local, rot);
        const float back = 60f;
        var lightView = ViewGL(center - lightDir * back, rot);
        var lightProj = Ortho(-half, half, -half, half, 0.5f, back * 2f);

        var target = new RL.RenderTexture2D
        {
            Id = shadowFbo,
            Texture = new RL.Texture2D { Id = shadowColor, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1 },
            Depth = new RL.Texture2D { Id = shadowDepth, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1 },
        };
        BeginTextureMode(target);
        // only the depths are read: the colour picture is neither cleared nor written
        Rlgl.ColorMask(false, false, false, false);
        ClearBackground(new RL.Color(255, 255, 255, 255));
        Rlgl.SetMatrixProjection(T(lightProj));
        Rlgl.SetMatrixModelView(T(lightView));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // draw the faces turned away from the light: less acne on lit faces
        Rlgl.SetCullFace(CullBack);
        var items = RenderRegistry.items;
        float texelsPerMetre = ShadowSize / (2f * half);
        var lightViewProj = lightView * lightProj;
        if (instancing) BeginBatches();
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not MeshRenderer mr || !mr.castShadows) continue;
            if (mr.mesh.primitive is PrimitiveType.Plane) continue;
            var mat = mr.sharedMaterial;
            if (mat is not null && mat.color.a < 0.5f && !mat.keepShadowWhenSeeThrough) continue;
            if (!InShadowMap(mr, lightViewProj, half, back * 2f - 0.5f)) continue;
            if (instancing) { AddShadowCaster(mr, texelsPerMetre); continue; }
            // a quad has one face: draw it whichever way it is turned
            bool single = mr.mesh.primitive == PrimitiveType.Quad;
            if (single) Rlgl.DisableBackfaceCulling();
            var model = ModelOf(mr);
            DrawMesh(ShadowMesh(mr.mesh.primitive, model, texelsPerMetre), depthMat, T(model));
            drawCalls++;
            if (single) Rlgl.EnableBackfaceCulling();
        }
        if (instancing) DrawBatches(lightViewProj, depthOnly: true, frontToBack: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.ColorMask(true, true, true, true);
        EndTextureMode();
        return lightViewProj;
    }

    /// <summary>
    /// Whether a caster can touch the shadow map: the sun's box is <paramref name="half"/> metres either side and
    /// <paramref name="depth"/> deep, and anything wholly outside it writes nothing.
    /// </summary>
    static bool InShadowMap(MeshRenderer r, in Matrix4x4 lightViewProj, float half, float depth)
    {
        var t = r.transform;
        var s = t.lossyScale;
        float radius = (r.mesh.extents * new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z))).Length();
        var c = Vector4.Transform(new Vector4(t.position, 1f), lightViewProj);
        // the box's clip coordinates run from -1 to 1 over 2 * half across and over its depth
        float across = 1f + radius / half, along = 1f + 2f * radius / depth;
        return MathF.Abs(c.X) <= across && MathF.Abs(c.Y) <= across && MathF.Abs(c.Z) <= along;
    }

    /// <summary>Whether the renderer may be in view; its centre's clip depth and how far it reaches from it (metres).</summary>
    static bool Visible(MeshRenderer r, in Matrix4x4 viewProj, out float depth, out float radius)
    {
        var t = r.transform;
        var s = t.lossyScale;
        var e = r.mesh.extents * new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        radius = e.Length();
        var c = Vector4.Transform(new Vector4(t.position, 1f), viewProj);
        depth = c.W;
        // conservative: widen the clip box by the radius scaled into clip units
        float slack = radius * 2.5f + 0.01f;
        float wv = c.W + slack;
        if (wv <= 0f) return false;
        return c.X >= -wv && c.X <= wv && c.Y >= -wv && c.Y <= wv && c.Z <= c.W + slack * 2f;
    }

    static void SetVec3(int loc, Vector3 v) => SetShaderValue(lit, loc, v, RL.ShaderUniformDataType.Vec3);

    static void DrawLit(MeshRenderer r, Material? mat, bool shadows)
    {
        var color = mat?.color ?? Color.white;
        var em = mat?.emission ?? Color.black;
        litMat.Maps[0].Color = color.ToRaylib();
        RL.Texture2D tex = white;
        if (mat?.mainTexture is Texture mt && mt.TryGet(out var t)) tex = t;
        litMat.Maps[0].Texture = tex;
        SetShaderValue(lit, locUvScale, mat?.textureScale ?? Vector2.One, RL.ShaderUniformDataType.Vec2);
        SetVec3(locEmission, new Vector3(em.r, em.g, em.b));
        SetShaderValue(lit, locReceive, shadows && r.receiveShadows ? 1 : 0, RL.ShaderUniformDataType.Int);
        SetShaderValue(lit, locLit, mat is null || mat.lit ? 1 : 0, RL.ShaderUniformDataType.Int);
        var model = ModelOf(r);
        Visible(r, frameViewProj, out float depth, out float reach);
        DrawMesh(ScreenMesh(r.mesh.primitive, model, depth, reach), litMat, T(model));
        drawCalls++;
    }

    static int DrawSeeThrough(Vector3 camPos, bool shadows)
    {
        int n = seeThrough.Count;
        if (n == 0) return 0;
        if (sortKeys.Length < n) { sortKeys = new float[n * 2]; sortIndex = new int[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            sortKeys[i] = -Vector3.DistanceSquared(seeThrough[i].transform.position, camPos);
            sortIndex[i] = i;
        }
        Array.Sort(sortKeys, sortIndex, 0, n);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        for (int i = 0; i < n; i++)
        {
            var r = seeThrough[sortIndex[i]];
            DrawLit(r, r.sharedMaterial, shadows);
        }
        Rlgl.DisableBackfaceCulling();
        return n;
    }

    static void Vertex(Vector3 p, float u, float v) { Rlgl.TexCoord2f(u, v); Rlgl.Vertex3f(p.X, p.Y, p.Z); }
    static void Col(RL.Color c) => Rlgl.Color4ub(c.R, c.G, c.B, c.A);

    /// <summary>Draws a floor image; returns the texture it used.</summary>
    static uint DrawWorldImage(WorldImage wi)
    {
        var t = wi.transform;
        RL.Texture2D tex = white;
        if (wi.texture is not null && wi.texture.TryGet(out var tt)) tex = tt;
        if (wi.additive) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(RL.BlendMode.Additive); }
        float hx = wi.size.X * 0.5f, hz = wi.size.Y * 0.5f;
        var lift = t.up * 0.01f;
        var a = t.TransformPoint(new Vector3(-hx, 0f, -hz)) + lift;
        var b = t.TransformPoint(new Vector3(hx, 0f, -hz)) + lift;
        var c = t.TransformPoint(new Vector3(hx, 0f, hz)) + lift;
        var d = t.TransformPoint(new Vector3(-hx, 0f, hz)) + lift;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(0x0007);
        Col(wi.color.ToRaylib());
        Vertex(a, 0, 1); Vertex(b, 1, 1); Vertex(c, 1, 0); Vertex(d, 0, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (wi.additive) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(RL.BlendMode.Alpha); }
        return tex.Id;
    }

    static void DrawTrail(TrailRenderer tr, Vector3 camPos)
    {
        int n = tr.positionCount;
        if (n < 2) return;
        if (tr.additive) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(RL.BlendMode.Additive); }
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin(0x0007);
        Vector3 prevL = default, prevR = default;
        RL.Color prevC = default;
        for (int i = n - 1; i >= 0; i--)
        {
            var p = tr.GetPoint(i);
            var q = i > 0 ? tr.GetPoint(i - 1) : p;
            var tangent = i > 0 ? p - q : tr.GetPoint(i + 1) - p;
            float age = tr.GetAge01(i);
            float width = Mathf.LerpUnclamped(tr.startWidth, tr.endWidth, age);
            var toCam = camPos - p;
            var side = Vector3.Cross(tangent, toCam);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * (width * 0.5f) : Vector3.Zero;
            var col = Color.LerpUnclamped(tr.startColor, tr.endColor, age).ToRaylib();
            var l = p - side; var r = p + side;
            if (i < n - 1)
            {
                Col(prevC); Vertex(prevL, 0, 0); Vertex(prevR, 1, 0);
                Col(col); Vertex(r, 1, 1); Vertex(l, 0, 1);
            }
            prevL = l; prevR = r; prevC = col;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (tr.additive) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(RL.BlendMode.Alpha); }
    }

    /// <summary>
    /// Mesh particles of every system in one set of instanced batches, then the soft dots: the alpha-blended ones in one
    /// batch, the glowing (additive) ones in another, which blend the same in any order.
    /// </summary>
    static int DrawAllParticles(List<Renderer> items, Vector3 right, Vector3 up, bool shadows)
    {
        int drawn = 0;
        if (instancing) BeginBatches();
        for (int i = 0; i < items.Count; i++)
            if (items[i] is ParticleSystem { renderMode: ParticleRenderMode.Mesh } ps) { DrawParticles(ps, right, up, shadows, grouped: true); drawn++; }
        if (instancing && batches.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
            DrawBatches(frameViewProj, depthOnly: false, frontToBack: false);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
        }
        bool any = false;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is ParticleSystem { additive: false } ps && ps.renderMode != ParticleRenderMode.Mesh && ps.particleCount > 0)
            { DrawParticles(ps, right, up, shadows, grouped: true); drawn++; any = true; }
        if (any) drawCalls++;
        any = false;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is ParticleSystem { additive: true } ps && ps.renderMode != ParticleRenderMode.Mesh && ps.particleCount > 0)
            {
                if (!any) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(RL.BlendMode.Additive); any = true; }
                DrawParticles(ps, right, up, shadows, grouped: true);
                drawn++;
            }
        if (any) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(RL.BlendMode.Alpha); drawCalls++; }
        return drawn;
    }

    static void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up, bool shadows, bool grouped = false)
    {
        int n = ps.particleCount;
        if (n == 0) return;
        if (ps.renderMode == ParticleRenderMode.Mesh && instancing && grouped)
        {
            var pm = ps.meshMaterial;
            var pc = pm?.color ?? Color.white;
            var pe = pm?.emission ?? Color.black;
            var primitive = ps.mesh.primitive;
            float extent = ps.mesh.extents.Length();
            for (int i = 0; i < n; i++)
            {
                ps.GetDrawn(i, out var p, out float size, out var c, out float angle);
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(angle * Mathf.Deg2Rad) * Matrix4x4.CreateRotationX(angle * 0.5f * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(p);
                float depth = Vector4.Transform(new Vector4(p, 1f), frameViewProj).W;
                AddMeshParticle(ScreenMesh(primitive, m, depth, extent * size), m, pc * c, pe, pm is null || pm.lit);
            }
            return;
        }
        if (ps.renderMode == ParticleRenderMode.Mesh)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
            var mat = ps.meshMaterial;
            var baseColor = mat?.color ?? Color.white;
            var em = mat?.emission ?? Color.black;
            SetVec3(locEmission, new Vector3(em.r, em.g, em.b));
            SetShaderValue(lit, locReceive, 0, RL.ShaderUniformDataType.Int);
            SetShaderValue(lit, locLit, mat is null || mat.lit ? 1 : 0, RL.ShaderUniformDataType.Int);
            litMat.Maps[0].Texture = white;
            SetShaderValue(lit, locUvScale, Vector2.One, RL.ShaderUniformDataType.Vec2);
            float extent = ps.mesh.extents.Length();
            for (int i = 0; i < n; i++)
            {
                ps.GetDrawn(i, out var p, out float size, out var c, out float angle);
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(angle * Mathf.Deg2Rad) * Matrix4x4.CreateRotationX(angle * 0.5f * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(p);
                litMat.Maps[0].Color = (baseColor * c).ToRaylib();
                float depth = Vector4.Transform(new Vector4(p, 1f), frameViewProj).W;
                DrawMesh(ScreenMesh(ps.mesh.primitive, m, depth, extent * size), litMat, T(m));
                drawCalls++;
            }
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            return;
        }
        if (ps.additive && !grouped) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(RL.BlendMode.Additive); }
        if (!grouped) drawCalls++;
        Rlgl.SetTexture(softDot.Id);
        Rlgl.Begin(0x0007);
        for (int i = 0; i < n; i++)
        {
            ps.GetDrawn(i, out var p, out float size, out var c, out _);
            var rr = right * (size * 0.5f);
            var uu = up * (size * 0.5f);
            Col(c.ToRaylib());
            Vertex(p - rr - uu, 0, 1); Vertex(p + rr - uu, 1, 1); Vertex(p + rr + uu, 1, 0); Vertex(p - rr + uu, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (ps.additive && !grouped) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(RL.BlendMode.Alpha); }
    }

    /// <summary>Draws the texts; returns the draw calls they took (one each time the font's picture changes).</summary>
    static int DrawTexts(Camera cam)
    {
        int n = texts.Count;
        if (n == 0) return 0;
        int calls = 0;
        uint lastFont = uint.MaxValue;
        if (sortKeys.Length < n) { sortKeys = new float[n * 2]; sortIndex = new int[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            sortKeys[i] = -cam.WorldToCameraPoint(texts[i].transform.position).Z;
            sortIndex[i] = i;
        }
        Array.Sort(sortKeys, sortIndex, 0, n);
        float tanHalf = MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f);
        for (int k = 0; k < n; k++)
        {
            var tm = texts[sortIndex[k]];
            if (string.IsNullOrEmpty(tm.text)) continue;
            var sp = cam.WorldToScreenPoint(tm.transform.position);
            if (sp.Z <= cam.nearClipPlane) continue;
            float px = cam.orthographic
                ? tm.characterSize / (2f * cam.orthographicSize) * cam.pixelHeight
                : tm.characterSize / (2f * sp.Z * tanHalf) * cam.pixelHeight;
            if (px < 4f) continue;
            tm.Encode();
            var font = tm.bold ? UI.Font.DefaultBold : UI.Font.Default;
            int size = Math.Clamp((int)MathF.Round(px), 6, 256);
            var f = font.AtSize(size);
            if (f.Texture.Id != lastFont) { calls++; lastFont = f.Texture.Id; }
            float spacing = font.IsBuiltIn(f) ? size / 10f : 0f;
            fixed (byte* p = tm.utf8)
            {
                var dim = MeasureTextEx(f, (sbyte*)p, size, spacing);
                int col = (int)tm.anchor % 3, row = (int)tm.anchor / 3;
                float x = sp.X - (col == 0 ? 0f : col == 1 ? dim.X * 0.5f : dim.X);
                float y = sp.Y - (row == 0 ? 0f : row == 1 ? dim.Y * 0.5f : dim.Y);
                // clear of the display's panels, which are drawn over the world
                var clear = UI.WorldTextKeepOut.Clear(new Vector2(x, y), new Vector2(dim.X, dim.Y), new Vector2(cam.pixelWidth, cam.pixelHeight));
                var pos = new Vector2(MathF.Round(clear.X), MathF.Round(clear.Y));
                var c = tm.color.ToRaylib();
                if (tm.outline)
                {
                    float o = Math.Max(1f, MathF.Round(size / 16f));
                    var oc = new RL.Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.7f));
                    DrawTextEx(f, (sbyte*)p, pos + new Vector2(-o, 0), size, spacing, oc);
                    DrawTextEx(f, (sbyte*)p, pos + new Vector2(o, 0), size, spacing, oc);
                    DrawTextEx(f, (sbyte*)p, pos + new Vector2(0, -o), size, spacing, oc);
                    DrawTextEx(f, (sbyte*)p, pos + new Vector2(0, o), size, spacing, oc);
                }
                DrawTextEx(f, (sbyte*)p, pos, size, spacing, c);
            }
        }
        return calls;
    }
}
