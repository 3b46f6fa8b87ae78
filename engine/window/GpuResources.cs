using Engine.Logging;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using RayMesh = Raylib_cs.Mesh;

namespace Engine.Window;

/// <summary>GPU copies of the engine's meshes and of the picture files in use, made on first draw and kept until the
/// window closes. A mesh marked as changed is uploaded again.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Log _log;

    public GpuResources(Log log) => _log = log;

    public RayMesh Mesh(EngineMesh mesh) => Entry(mesh).Mesh;

    /// <summary>The GPU copy of <paramref name="mesh"/> with its bounds, uploaded again if the mesh changed.</summary>
    public GpuMesh Entry(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version) return entry;
            Raylib.UnloadMesh(entry.Mesh);
        }
        entry = new GpuMesh(Upload(mesh), mesh.Version, mesh);
        _meshes[mesh] = entry;
        return entry;
    }

    /// <summary>The texture of a PNG file, or none when it cannot be read (reported once).</summary>
    public Texture2D? Texture(string path)
    {
        if (_textures.TryGetValue(path, out var texture)) return texture;
        texture = null;
        if (!File.Exists(path)) _log.Warning($"texture '{path}' not found; drawing plain colour");
        else
        {
            var loaded = Raylib.LoadTexture(path);
            if (loaded.Id == 0) _log.Warning($"texture '{path}' could not be read; drawing plain colour");
            else
            {
                Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                texture = loaded;
            }
        }
        _textures[path] = texture;
        return texture;
    }

    private static RayMesh Upload(EngineMesh source)
    {
        // raylib indexes with 16 bits; bigger meshes are sent unindexed
        var indexed = source.Vertices.Length <= ushort.MaxValue;
        var count = indexed ? source.Vertices.Length : source.Indices.Length;
        var mesh = new RayMesh
        {
            VertexCount = count,
            TriangleCount = source.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
        };
        for (var i = 0; i < count; i++)
        {
            var v = indexed ? i : source.Indices[i];
            var p = source.Vertices[v];
            var n = source.Normals[v];
            var uv = source.Uvs[v];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(source.Indices.Length * sizeof(ushort)));
            for (var i = 0; i < source.Indices.Length; i++) mesh.Indices[i] = (ushort)source.Indices[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values) Raylib.UnloadMesh(entry.Mesh);
        _meshes.Clear();
        foreach (var texture in _textures.Values)
            if (texture is { } t) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
