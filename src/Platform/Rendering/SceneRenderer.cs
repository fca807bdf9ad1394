/*
 * Owns the renderer's GPU objects and runs a frame from start to end. Init builds the shaders,
 * meshes and shadow target and sets ready last; until then Render only clears the picture. Render
 * draws the shadow map first, then picks its target, draws solid meshes, then blended things,
 * restores the 2D state and ends with the texts. The lists, sort buffers and counters are static
 * and reused by each call, so calls must not overlap. Matrices stay in System.Numerics row-vector
 * layout and are transposed by T when handed to raylib.
 */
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
    /// <summary>
    /// Sets the shadow textures' side, the texel snapping in ShadowPass and the texel step given to
    /// the lit shader, so these agree. With a shadow distance of 40 the map spans 80 units, about
    /// 0.04 per texel.
    /// </summary>
    const int ShadowSize = 2048;
    const int CullFront = 0, CullBack = 1;

    static bool ready;
    static RL.Shader lit, depth;
    static RL.Material litMat, depthMat;
    /// <summary>
    /// Indexed by the PrimitiveType value, so a new primitive needs both a slot here and a mesh
    /// built in Init.
    /// </summary>
    static readonly RL.Mesh[] meshes = new RL.Mesh[6];
    static uint shadowFbo, shadowDepth, shadowColor;
    static bool shadowOk;
    static RL.Texture2D softDot, white;
    /// <summary>
    /// Uniform locations in the lit shader only; they hold for the program loaded by Init and are
    /// looked up again whenever it runs.
    /// </summary>
    static int locEmission, locLightDir, locLightColor, locAmbient, locCamPos, locFogColor, locFogDensity,
        locShadowStrength, locShadowTexel, locReceive, locLit, locLightVP, locUvScale;

    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    /// <summary>
    /// Stands the flat plane mesh up as a quad: its normal turns from +Y to -Z and its +Z edge
    /// becomes the top.
    /// </summary>
    static readonly Matrix4x4 QuadFix = Matrix4x4.CreateRotationX(-MathF.PI / 2f);

    static readonly List<MeshRenderer> seeThrough = new(256);
    /// <summary>
    /// Both buffers must grow together, since the sort moves keys and indices in pairs. Their
    /// contents mean nothing between uses.
    /// </summary>
    static float[] sortKeys = new float[256];
    static int[] sortIndex = new int[256];
    static readonly List<TextMesh3D> texts = new(64);

    /// <summary>Renderers drawn in the last frame (after culling), for reports and tests.</summary>
    public static int LastDrawCount { get; private set; }

    /// <summary>
    /// Needs an open window, as it makes GPU objects. A second call does nothing until Shutdown has
    /// run.
    /// </summary>
    public static void Init()
    {
        if (ready) return;
        lit = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        // raylib may hand back its default shader when compiling fails, so a nonzero id alone does
        // not prove success.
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
        // DrawMesh binds each material map to the sampler held in its slot. Pointing the occlusion
        // slot at shadowMap, with the depth texture set as that map below, makes the shadow map
        // arrive with litMat.
        lit.Locs[(int)RL.ShaderLocationIndex.MapOcclusion] = GetShaderLocation(lit, "shadowMap");

        litMat = LoadMaterialDefault();
        litMat.Shader = lit;
        depthMat = LoadMaterialDefault();
        depthMat.Shader = depth;
        // Wraps raylib's own default texture, which is why Shutdown does not unload it.
        white = new RL.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };

        meshes[(int)PrimitiveType.Cube] = GenMeshCube(1f, 1f, 1f);
        meshes[(int)PrimitiveType.Plane] = GenMeshPlane(10f, 10f, 8, 8);
        meshes[(int)PrimitiveType.Quad] = GenMeshPlane(1f, 1f, 1, 1);
        meshes[(int)PrimitiveType.Sphere] = MeshBuilder.Sphere(0.5f, MeshDetail.SphereRings(0), MeshDetail.Slices(0));
        meshes[(int)PrimitiveType.Capsule] = MeshBuilder.Capsule(0.5f, 2f, MeshDetail.CapRings(0), MeshDetail.Slices(0));
        meshes[(int)PrimitiveType.Cylinder] = MeshBuilder.Cylinder(0.5f, 2f, MeshDetail.Slices(0));
        InitDetail();

        // The colour is white throughout and only the alpha falls towards the edge, so a tint
        // colours the dot without darkening its rim.
        var img = GenImageGradientRadial(64, 64, 0f, new RL.Color(255, 255, 255, 255), new RL.Color(255, 255, 255, 0));
        softDot = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(softDot, RL.TextureFilter.Bilinear);

        shadowFbo = Rlgl.LoadFramebuffer();
        // The false asks for a texture rather than a render buffer, because the lit shader has to
        // sample these depths.
        shadowDepth = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        shadowColor = Rlgl.LoadTexture(null, ShadowSize, ShadowSize, RL.PixelFormat.UncompressedGrayscale, 1);
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.FramebufferAttach(shadowFbo, shadowColor, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        // An incomplete framebuffer is not fatal: Render then skips ShadowPass and sends a shadow
        // strength of 0.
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
        // rlgl deletes the attached depth texture with the framebuffer, so only the colour texture
        // is unloaded separately.
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        // Cleared to default so that PrepareScaledTarget sees id 0 and makes a new target instead
        // of reusing a freed one.
        if (scaledTarget.Id != 0) { UnloadRenderTexture(scaledTarget); scaledTarget = default; }
        Rlgl.UnloadTexture(shadowColor);
        Rlgl.UnloadShaderProgram(lit.Id);
        Rlgl.UnloadShaderProgram(depth.Id);
    }

    /// <summary>
    /// System.Numerics keeps the translation in the last row, raylib in the last column. Products
    /// such as view * proj are made before transposing.
    /// </summary>
    static Matrix4x4 T(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>OpenGL perspective (row-vector layout): eye looks along -Z.</summary>
    internal static Matrix4x4 Perspective(float fovDeg, float aspect, float n, float f)
    {
        // Needs 0 < n < f and a positive aspect. At 90 degrees k is 1; a point at z = -n ends at
        // depth -1 and one at z = -f at 1.
        float k = 1f / MathF.Tan(fovDeg * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            k / aspect, 0, 0, 0,
            0, k, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    /// <summary>
    /// n and f are distances ahead of the eye, as in Perspective, but w stays 1, so size does not
    /// shrink with distance. With l = -10 and r = 10, x = 5 lands at 0.5.
    /// </summary>
    internal static Matrix4x4 Ortho(float l, float r, float b, float t, float n, float f)
        => new(
            2f / (r - l), 0, 0, 0,
            0, 2f / (t - b), 0, 0,
            0, 0, -2f / (f - n), 0,
            -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);

    /// <summary>
    /// Order matters: move the eye to the origin, undo its turn, then mirror Z. The conjugate is
    /// the inverse only for a unit quaternion. A point 5 ahead of the eye ends at z = -5.
    /// </summary>
    static Matrix4x4 ViewGL(Vector3 pos, Quaternion rot)
        => Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot)) * FlipZ;

    static Matrix4x4 ModelOf(MeshRenderer r)
    {
        var m = r.transform.localToWorldMatrix;
        // With row vectors the left matrix acts first, so the quad is stood up before its own
        // transform applies.
        return r.mesh.primitive == PrimitiveType.Quad ? QuadFix * m : m;
    }

    public static void Render()
    {
        // Measures the time spent on the CPU issuing the frame, which the GPU may finish later.
        // Offscreen draws that call the other overload leave LastRenderMs as it was.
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
        // Must come before the main target is opened, because raylib's texture modes do not nest
        // and ending one returns to the screen.
        if (shadows) lightVP = ShadowPass(camPos, camFwd, lightDir);

        // ---- a smaller picture, stretched over the screen when drawn (the render scale) ----
        float scale = Screen.renderScale;
        // The tests run left to right, so a target is made only for an on-screen, reduced frame,
        // and one failure stops further tries. 1920x1080 at 0.5 gives 960x540.
        bool scaled = offscreen is null && scale < 0.999f && !scaledTargetFailed && PrepareScaledTarget(Math.Max(1, (int)(w * scale)), Math.Max(1, (int)(h * scale)));
        if (offscreen is { } into)
        {
            BeginTextureMode(into);
            scale = 1f;
        }
        else if (scaled)
        {
            BeginTextureMode(scaledTarget);
            // The cast to int drops fractions, so the scale is taken again from the real width:
            // 1366 at 0.3 gives 409, which is 0.2994.
            scale = (float)scaledTarget.Texture.Width / w;
            w = scaledTarget.Texture.Width;
            h = scaledTarget.Texture.Height;
        }
        else scale = 1f;
        SetDetailView(proj, h, cam.orthographic);

        // ---- sky ----
        ClearBackground(cam.horizonColor.ToRaylib());
        // SkyHorizon answers in full-screen pixels; the factor brings that into the picture being
        // drawn. Below this row the cleared horizon colour shows.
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
        // Mirroring Z in the view reverses the winding, so culling the front faces leaves the
        // visible outsides.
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
                // See-through meshes wait until the solid ones have filled the depth buffer;
                // DrawSeeThrough adds their number to drawn.
                if (mat is not null && mat.transparent) { if (Visible(mr, viewProjRow, out _, out _)) seeThrough.Add(mr); continue; }
                if (!Visible(mr, viewProjRow, out float depth, out float reach)) continue;
                // With instancing this only gathers the mesh; DrawBatches below does the drawing.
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
        // Depth testing stays on while writing is off, so solid meshes hide the images but
        // overlapping images do not cut each other out.
        Rlgl.DisableDepthMask();
        uint lastImage = uint.MaxValue;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is WorldImage wi)
            {
                // the immediate batch draws on until the texture or the blending changes
                uint used = DrawWorldImage(wi);
                // Plain images with textures A, A, B count as 2 calls. An additive one flushes the
                // batch itself, so it counts alone and resets lastImage.
                if (used != lastImage || wi.additive) drawCalls++;
                lastImage = wi.additive ? uint.MaxValue : used;
                drawn++;
            }
        // Queued images must go out before depth writing is turned on again.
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
        // The last blended quads must be drawn before the state they rely on is put back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();

        // Texts and whatever is drawn next work in pixels, so they need the saved 2D matrices and
        // no depth test.
        Rlgl.SetMatrixProjection(saveP);
        Rlgl.SetMatrixModelView(saveMV);
        Rlgl.DisableDepthTest();

        if (scaled)
        {
            // The target has to be closed before its texture can be drawn to the screen.
            EndTextureMode();
            var tex = scaledTarget.Texture;
            // the target's rows run bottom to top: read it upside down
            DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, -tex.Height), new RL.Rectangle(0, 0, Screen.width, Screen.height), Vector2.Zero, 0f, RL.Color.White);
        }

        // ---- text facing the camera, drawn at its world size, far ones first ----
        drawCalls += DrawTexts(cam);
        // Texts go into the offscreen target too, so it is closed only after they are flushed.
        if (offscreen is not null)
        {
            Rlgl.DrawRenderBatchActive();
            EndTextureMode();
        }
        // Counts the gathered texts, including those DrawTexts passed over as empty, too small or
        // too near.
        LastDrawCount = drawn + texts.Count;
        LastDrawCalls = drawCalls;
    }

    /// <summary>
    /// Finds the horizon's row, from 0 to h, by projecting a far point level with the camera.
    /// Looking straight down gives 0 and no gradient; straight up gives h and a full one.
    /// </summary>
    static float SkyHorizon(Camera cam, Vector3 camPos, Vector3 camFwd, int h)
    {
        var flat = new Vector3(camFwd.X, 0f, camFwd.Z);
        if (flat.LengthSquared() < 1e-6f) return camFwd.Y < 0 ? 0 : h;
        // At 0.9 of the far distance the point stays inside the far plane.
        var p = cam.WorldToScreenPoint(camPos + Vector3.Normalize(flat) * cam.farClipPlane * 0.9f);
        return Math.Clamp(p.Y, 0f, h);
    }

    static void SetVec3(int loc, Vector3 v) => SetShaderValue(lit, loc, v, RL.ShaderUniformDataType.Vec3);

    /// <summary>
    /// The texture coordinate must come first, since rlgl stores the current coordinate and colour
    /// when the vertex is given.
    /// </summary>
    static void Vertex(Vector3 p, float u, float v) { Rlgl.TexCoord2f(u, v); Rlgl.Vertex3f(p.X, p.Y, p.Z); }
    /// <summary>
    /// The colour holds for the vertices that follow until it is set again: a floor image sets it
    /// once, a trail twice per quad.
    /// </summary>
    static void Col(RL.Color c) => Rlgl.Color4ub(c.R, c.G, c.B, c.A);
}
