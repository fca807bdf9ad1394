namespace Tumbleyard.Platform.Rendering;

using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Tumbleyard.Platform.Core;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

// Instanced drawing: every opaque mesh of a pass is gathered into batches of one mesh and one kind of material (texture,
// lit or not, shadow receiving, texture scale); a batch is one draw call whatever its size, each instance carrying its
// own transform, normal transform, colour and glow. Limbs, props, coins and mesh particles all take this path.
internal static unsafe partial class SceneRenderer
{
    /// <summary>What the shaders read of one instance, in the order of the attribute locations below.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Instance
    {
        public Matrix4x4 model;  // row vectors: its rows are the columns the shader reads (locations 7-10)
        public Vector4 color;    // 11
        public Vector4 emission; // 12
    }

    const uint ModelLocation = 7, ColorLocation = 11, EmissionLocation = 12;

    /// <summary>Instances that share one draw call: the same mesh, texture and shading switches.</summary>
    readonly record struct BatchKey(uint vao, uint texture, bool lit, bool receive, Vector2 uvScale, bool twoSided);

    sealed class Batch
    {
        public BatchKey key;
        public RL.Mesh mesh;
        public Instance[] items = new Instance[64];
        // each instance's depth from the eye, to draw the nearest first
        public float[] depths = new float[64];
        public int count;
        // when it was first filled this pass, and the farthest any of its instances reaches from its centre
        public int order;
        public float largest;

        public void Add(in Instance i, float depth = 0f, float reach = 0f)
        {
            if (count == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
                Array.Resize(ref depths, items.Length);
            }
            depths[count] = depth;
            items[count++] = i;
            if (reach > largest) largest = reach;
        }
    }

    // batches in the order they were first filled this pass; the look-up is never walked
    static readonly List<Batch> batches = new();
    static readonly Dictionary<BatchKey, Batch> batchOf = new();
    static readonly Stack<Batch> spareBatches = new();
    static uint instanceVbo;
    static int instanceVboBytes;

    static RL.Shader litInstanced, depthInstanced;
    static int locIViewProj, locDViewProj, locITexture, locIShadowMap, locIUvScale, locIReceive, locILit, locILightDir, locILightColor,
        locIAmbient, locICamPos, locIFogColor, locIFogDensity, locIShadowStrength, locIShadowTexel, locILightVP;
    static bool instancing;
    // the camera's view and projection of this frame, for the batches drawn after the opaque pass (mesh particles)
    static Matrix4x4 frameViewProj;

    /// <summary>Draw calls of the last frame's scene (instanced batches, single meshes and flushes of immediate geometry).</summary>
    public static int LastDrawCalls { get; private set; }
    /// <summary>Whether scenes are being drawn (a window is open).</summary>
    public static bool Drawing => ready;
    static int drawCalls;

    const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 7) in mat4 instanceModel;
        layout(location = 11) in vec4 instanceColor;
        layout(location = 12) in vec4 instanceEmission;
        uniform mat4 viewProj;
        uniform mat4 lightVP;
        uniform vec2 uvScale;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        flat out vec4 fragColor;
        flat out vec3 fragEmission;
        void main()
        {
            vec4 wp = instanceModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            // normals turn with the cofactors of the turn and scale, which a mirrored transform turns inside out
            mat3 m = mat3(instanceModel);
            mat3 cofactors = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            if (dot(m[0], cofactors[0]) < 0.0) cofactors = -cofactors;
            fragNormal = normalize(cofactors * vertexNormal);
            fragUV = vertexTexCoord * uvScale;
            fragColor = instanceColor;
            fragEmission = instanceEmission.rgb;
            gl_Position = viewProj * wp;
        }
        """;

    const string InstancedDepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 7) in mat4 instanceModel;
        uniform mat4 viewProj;
        void main() { gl_Position = viewProj * instanceModel * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The lit fragment shader with the colour and glow of each instance in place of the material's uniforms. Both are
    /// flat (one value over each triangle), and the point's place in the shadow map is worked out from its world position
    /// (the sun's projection is affine, so this is what interpolating it would give): each triangle's setup carries seven
    /// fewer interpolated values.
    /// </summary>
    static string InstancedFragment()
    {
        var s = Shaders.LitFragment.Replace("uniform vec4 colDiffuse;", "flat in vec4 fragColor;").Replace("uniform vec3 emission;", "flat in vec3 fragEmission;")
            .Replace("in vec4 fragLight;", "uniform mat4 lightVP;")
            .Replace("vec3 p = fragLight.xyz / fragLight.w", "vec4 fragLight = lightVP * vec4(fragPos, 1.0);\n    vec3 p = fragLight.xyz / fragLight.w");
        s = Regex.Replace(s, @"\bcolDiffuse\b", "fragColor");
        return Regex.Replace(s, @"\bemission\b", "fragEmission");
    }

    static void InitInstancing()
    {
        litInstanced = LoadShaderFromMemory(InstancedVertex, InstancedFragment());
        depthInstanced = LoadShaderFromMemory(InstancedDepthVertex, Shaders.DepthFragment);
        instancing = litInstanced.Id != 0 && litInstanced.Id != Rlgl.GetShaderIdDefault()
            && depthInstanced.Id != 0 && depthInstanced.Id != Rlgl.GetShaderIdDefault();
        if (!instancing)
        {
            Log.Warning("The instanced shaders did not compile; drawing one mesh at a time");
            return;
        }
        locIViewProj = GetShaderLocation(litInstanced, "viewProj");
        locDViewProj = GetShaderLocation(depthInstanced, "viewProj");
        locITexture = GetShaderLocation(litInstanced, "texture0");
        locIShadowMap = GetShaderLocation(litInstanced, "shadowMap");
        locIUvScale = GetShaderLocation(litInstanced, "uvScale");
        locIReceive = GetShaderLocation(litInstanced, "receiveShadow");
        locILit = GetShaderLocation(litInstanced, "lit");
        locILightDir = GetShaderLocation(litInstanced, "lightDir");
        locILightColor = GetShaderLocation(litInstanced, "lightColor");
        locIAmbient = GetShaderLocation(litInstanced, "ambient");
        locICamPos = GetShaderLocation(litInstanced, "camPos");
        locIFogColor = GetShaderLocation(litInstanced, "fogColor");
        locIFogDensity = GetShaderLocation(litInstanced, "fogDensity");
        locIShadowStrength = GetShaderLocation(litInstanced, "shadowStrength");
        locIShadowTexel = GetShaderLocation(litInstanced, "shadowTexel");
        locILightVP = GetShaderLocation(litInstanced, "lightVP");
    }

    /// <summary>The frame's light, fog and shadow settings, as the single-mesh shader has them.</summary>
    static void SetInstancedLight(Vector3 lightDir, Color lightColor, Color ambient, Vector3 camPos, Color fog, float shadowStrength, in Matrix4x4 lightVP)
    {
        var s = litInstanced;
        SetShaderValue(s, locILightDir, lightDir, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(s, locILightColor, new Vector3(lightColor.r, lightColor.g, lightColor.b), RL.ShaderUniformDataType.Vec3);
        SetShaderValue(s, locIAmbient, new Vector3(ambient.r, ambient.g, ambient.b), RL.ShaderUniformDataType.Vec3);
        SetShaderValue(s, locICamPos, camPos, RL.ShaderUniformDataType.Vec3);
        SetShaderValue(s, locIFogColor, new Vector3(fog.r, fog.g, fog.b), RL.ShaderUniformDataType.Vec3);
        SetShaderValue(s, locIFogDensity, Math.Max(0f, RenderSettings.fogDensity), RL.ShaderUniformDataType.Float);
        SetShaderValue(s, locIShadowStrength, shadowStrength, RL.ShaderUniformDataType.Float);
        SetShaderValue(s, locIShadowTexel, 1f / ShadowSize, RL.ShaderUniformDataType.Float);
        SetShaderValueMatrix(s, locILightVP, T(lightVP));
    }

    static void ShutdownInstancing()
    {
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        instanceVbo = 0;
        instanceVboBytes = 0;
        if (litInstanced.Id != 0) Rlgl.UnloadShaderProgram(litInstanced.Id);
        if (depthInstanced.Id != 0) Rlgl.UnloadShaderProgram(depthInstanced.Id);
        litInstanced = depthInstanced = default;
        instancing = false;
    }

    static void BeginBatches()
    {
        foreach (var b in batches) { b.count = 0; spareBatches.Push(b); }
        batches.Clear();
        batchOf.Clear();
    }

    static Batch BatchFor(in BatchKey key, in RL.Mesh mesh)
    {
        if (batchOf.TryGetValue(key, out var b)) return b;
        b = spareBatches.Count > 0 ? spareBatches.Pop() : new Batch();
        b.key = key;
        b.mesh = mesh;
        b.count = 0;
        b.order = batches.Count;
        b.largest = 0f;
        batchOf[key] = b;
        batches.Add(b);
        return b;
    }

    /// <summary>One instance: its transform and its colours (the shader works out how its normals turn).</summary>
    static Instance InstanceOf(in Matrix4x4 model, Color color, Color emission)
        => new()
        {
            model = model,
            color = new Vector4(color.r, color.g, color.b, color.a),
            emission = new Vector4(emission.r, emission.g, emission.b, 0f),
        };

    /// <summary>An opaque renderer in view, its centre at clip depth <paramref name="depth"/> and reaching <paramref name="reach"/> metres from it.</summary>
    static void AddLit(MeshRenderer r, Material? mat, bool shadows, float depth, float reach)
    {
        RL.Texture2D tex = white;
        if (mat?.mainTexture is Texture mt && mt.TryGet(out var t)) tex = t;
        var model = ModelOf(r);
        var mesh = ScreenMesh(r.mesh.primitive, model, depth, reach);
        var key = new BatchKey(mesh.VaoId, tex.Id, mat is null || mat.lit, shadows && r.receiveShadows, mat?.textureScale ?? Vector2.One, false);
        BatchFor(key, mesh).Add(InstanceOf(model, mat?.color ?? Color.white, mat?.emission ?? Color.black), depth, reach);
    }

    static void AddShadowCaster(MeshRenderer r, float texelsPerMetre)
    {
        var model = ModelOf(r);
        var mesh = ShadowMesh(r.mesh.primitive, model, texelsPerMetre);
        // a quad has one face: drawn whichever way it is turned
        var key = new BatchKey(mesh.VaoId, 0, false, false, Vector2.One, r.mesh.primitive == PrimitiveType.Quad);
        BatchFor(key, mesh).Add(InstanceOf(model, Color.white, Color.black));
    }

    static void AddMeshParticle(in RL.Mesh mesh, in Matrix4x4 model, Color color, Color emission, bool lit)
    {
        var key = new BatchKey(mesh.VaoId, white.Id, lit, false, Vector2.One, false);
        BatchFor(key, mesh).Add(InstanceOf(model, color, emission));
    }

    /// <summary>
    /// Draws the gathered batches with the lit shader (<paramref name="depthOnly"/>: the shadow pass's). With
    /// <paramref name="frontToBack"/> the small shapes go first and the large ones (floors, walls) last, each batch's
    /// nearest instances first: the depth test then refuses hidden pixels before they are shaded, and the picture is the same.
    /// </summary>
    static void DrawBatches(in Matrix4x4 viewProjRow, bool depthOnly, bool frontToBack)
    {
        if (batches.Count == 0) return;
        if (frontToBack)
        {
            foreach (var b in batches) Array.Sort(b.depths, b.items, 0, b.count);
            batches.Sort(SmallFirst);
        }
        var shader = depthOnly ? depthInstanced : litInstanced;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(depthOnly ? locDViewProj : locIViewProj, T(viewProjRow));
        if (!depthOnly)
        {
            int zero = 0, one = 1;
            Rlgl.SetUniform(locITexture, &zero, (int)RL.ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(locIShadowMap, &one, (int)RL.ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowDepth);
        }
        foreach (var b in batches)
        {
            if (b.count == 0) continue;
            if (!depthOnly)
            {
                var k = b.key;
                SetShaderValue(litInstanced, locIUvScale, k.uvScale, RL.ShaderUniformDataType.Vec2);
                SetShaderValue(litInstanced, locIReceive, k.receive ? 1 : 0, RL.ShaderUniformDataType.Int);
                SetShaderValue(litInstanced, locILit, k.lit ? 1 : 0, RL.ShaderUniformDataType.Int);
                Rlgl.EnableShader(litInstanced.Id);
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(k.texture);
            }
            if (b.key.twoSided) Rlgl.DisableBackfaceCulling();
            DrawInstanced(b);
            if (b.key.twoSided) Rlgl.EnableBackfaceCulling();
        }
        if (!depthOnly)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    static readonly Comparison<Batch> SmallFirst = (a, b) => a.largest != b.largest ? a.largest.CompareTo(b.largest) : a.order.CompareTo(b.order);

    static void DrawInstanced(Batch b)
    {
        int bytes = b.count * sizeof(Instance);
        fixed (Instance* p = b.items)
        {
            Rlgl.EnableVertexArray(b.mesh.VaoId);
            if (bytes > instanceVboBytes)
            {
                if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
                instanceVboBytes = Math.Max(bytes, 2 * instanceVboBytes);
                instanceVbo = Rlgl.LoadVertexBuffer(null, instanceVboBytes, true);
            }
            Rlgl.EnableVertexBuffer(instanceVbo);
            Rlgl.UpdateVertexBuffer(instanceVbo, p, bytes, 0);
            int stride = sizeof(Instance);
            for (uint k = 0; k < 4; k++) Attribute(ModelLocation + k, 4, stride, (int)(k * 16));
            Attribute(ColorLocation, 4, stride, 64);
            Attribute(EmissionLocation, 4, stride, 80);
            if (b.mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, b.mesh.TriangleCount * 3, null, b.count);
            else Rlgl.DrawVertexArrayInstanced(0, b.mesh.VertexCount, b.count);
            for (uint k = ModelLocation; k <= EmissionLocation; k++) Rlgl.DisableVertexAttribute(k);
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
        }
        drawCalls++;
    }

    static void Attribute(uint location, int size, int stride, int offset)
    {
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttribute(location, size, Rlgl.FLOAT, false, stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }
}
