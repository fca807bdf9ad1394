namespace Tumbleyard.Platform.Rendering;

using RL = Raylib_cs;

/// <summary>Builds round primitives as surfaces of revolution about Y and uploads them.</summary>
internal static unsafe class MeshBuilder
{
    /// <summary>One ring of the profile: radius, height and the outward normal in the (r, y) plane.</summary>
    readonly record struct Ring(float r, float y, float nr, float ny);

    public static RL.Mesh Sphere(float radius, int rings, int slices)
    {
        var p = new List<Ring>();
        for (int i = 0; i <= rings; i++)
        {
            float phi = -MathF.PI / 2f + MathF.PI * i / rings;
            p.Add(new Ring(radius * MathF.Cos(phi), radius * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
        }
        return Lathe(p, slices);
    }

    /// <summary>A capsule <paramref name="height"/> tall overall, with hemispherical ends.</summary>
    public static RL.Mesh Capsule(float radius, float height, int capRings, int slices)
    {
        float half = Math.Max(0f, height * 0.5f - radius);
        var p = new List<Ring>();
        for (int i = 0; i <= capRings; i++)
        {
            float phi = -MathF.PI / 2f + MathF.PI / 2f * i / capRings;
            p.Add(new Ring(radius * MathF.Cos(phi), -half + radius * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float phi = MathF.PI / 2f * i / capRings;
            p.Add(new Ring(radius * MathF.Cos(phi), half + radius * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
        }
        return Lathe(p, slices);
    }

    public static RL.Mesh Cylinder(float radius, float height, int slices)
    {
        float h = height * 0.5f;
        var p = new List<Ring>
        {
            new(0f, -h, 0f, -1f), new(radius, -h, 0f, -1f),
            new(radius, -h, 1f, 0f), new(radius, h, 1f, 0f),
            new(radius, h, 0f, 1f), new(0f, h, 0f, 1f),
        };
        return Lathe(p, slices);
    }

    // the poles' rings come out a rounding error off the axis
    static bool Pole(Ring ring) => MathF.Abs(ring.r) < 1e-6f;
    static bool Flat(Ring a, Ring b) => a.r == b.r && a.y == b.y;

    static RL.Mesh Lathe(List<Ring> profile, int slices)
    {
        int rows = profile.Count, cols = slices + 1;
        int vcount = rows * cols;
        // a band next to a pole (a ring of no radius) is a fan: one of each quad's two triangles has no area, and is left out;
        // so is a band between two rings in one place (where a cylinder's side turns into its cap)
        int tcount = 0;
        for (int i = 0; i < rows - 1; i++)
            tcount += Flat(profile[i], profile[i + 1]) ? 0 : Pole(profile[i]) || Pole(profile[i + 1]) ? slices : slices * 2;
        if (vcount > ushort.MaxValue) throw new ArgumentException("mesh too large");
        var mesh = new RL.Mesh { VertexCount = vcount, TriangleCount = tcount };
        mesh.Vertices = (float*)RL.Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)RL.Raylib.MemAlloc((uint)(vcount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(tcount * 3 * sizeof(ushort)));
        float yMin = profile[0].y, yMax = profile[^1].y;
        int v = 0;
        for (int i = 0; i < rows; i++)
        {
            var ring = profile[i];
            for (int j = 0; j < cols; j++)
            {
                float th = MathF.Tau * j / slices;
                float c = MathF.Cos(th), s = MathF.Sin(th);
                mesh.Vertices[v * 3] = ring.r * c; mesh.Vertices[v * 3 + 1] = ring.y; mesh.Vertices[v * 3 + 2] = ring.r * s;
                var n = Vector3.Normalize(new Vector3(ring.nr * c, ring.ny, ring.nr * s));
                mesh.Normals[v * 3] = n.X; mesh.Normals[v * 3 + 1] = n.Y; mesh.Normals[v * 3 + 2] = n.Z;
                mesh.TexCoords[v * 2] = (float)j / slices;
                mesh.TexCoords[v * 2 + 1] = yMax > yMin ? 1f - (ring.y - yMin) / (yMax - yMin) : 0f;
                v++;
            }
        }
        int k = 0;
        for (int i = 0; i < rows - 1; i++)
        {
            if (Flat(profile[i], profile[i + 1])) continue;
            bool poleBelow = Pole(profile[i]), poleAbove = Pole(profile[i + 1]);
            for (int j = 0; j < slices; j++)
            {
                ushort a = (ushort)(i * cols + j), b = (ushort)(i * cols + j + 1);
                ushort c = (ushort)((i + 1) * cols + j + 1), d = (ushort)((i + 1) * cols + j);
                // counter-clockwise seen from outside in a right-handed frame, as the library's own meshes
                if (!poleAbove) { mesh.Indices[k++] = a; mesh.Indices[k++] = d; mesh.Indices[k++] = c; }
                if (!poleBelow) { mesh.Indices[k++] = a; mesh.Indices[k++] = c; mesh.Indices[k++] = b; }
            }
        }
        RL.Raylib.UploadMesh(&mesh, false);
        return mesh;
    }
}
