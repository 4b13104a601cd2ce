using System.Numerics;
using Raylib_cs;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Rendering;

/// <summary>
/// Uploaded copies of meshes and textures, made the first time each is drawn and kept until disposal
/// (textures again after <see cref="Texture.MarkChanged"/>); a generated texture's CPU pixels are let go once
/// uploaded. Window only.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private readonly Dictionary<Mesh, Raylib_cs.Mesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Func<LogSink?> log;

    public GpuCache(Func<LogSink?> log)
    {
        // Must be set before the upload below, which may log through it.
        this.log = log;
        White = Upload(TextureLibrary.Get("white"));
    }

    /// <summary>A white texture for untextured materials.</summary>
    public Texture2D White { get; }

    public unsafe Raylib_cs.Mesh Get(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var gpu)) return gpu;
        gpu = new Raylib_cs.Mesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        mesh.Positions.CopyTo(gpu.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(gpu.NormalsAs<Vector3>());
        mesh.Uvs.CopyTo(gpu.TexCoordsAs<Vector2>());
        var idx = gpu.IndicesAs<ushort>();
        var src = mesh.Indices;
        // The index buffer is 16-bit, so indices are narrowed one by one; a mesh's indices must
        // not exceed 65535.
        for (int i = 0; i < src.Length; i++) idx[i] = (ushort)src[i];
        // Writes the GPU ids into the struct through the pointer, so the copy is cached only
        // afterwards.
        Raylib.UploadMesh(&gpu, false);
        meshes[mesh] = gpu;
        return gpu;
    }

    /// <summary>Whether <paramref name="texture"/> is uploaded as it is now.</summary>
    public bool Has(Texture texture) => textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version;

    public Texture2D Get(Texture? texture)
    {
        if (texture == null) return White;
        if (textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            Raylib.UnloadTexture(entry.Gpu);
            textures.Remove(texture);
        }
        return Upload(texture);
    }

    private unsafe Texture2D Upload(Texture texture)
    {
        Texture2D gpu;
        try
        {
            var image = texture.Pixels.ToRaylibImage();
            gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        catch (Exception e)
        {
            log()?.Write(LogLevel.Error, $"Texture '{texture.Name}' could not be made ({e.Message}); drawing it white.");
            textures[texture] = (White, texture.Version);
            return White;
        }
        if (gpu.Id == 0)
        {
            log()?.Write(LogLevel.Error, $"Texture '{texture.Name}' could not be uploaded; drawing it white.");
            textures[texture] = (White, texture.Version);
            return White;
        }
        Raylib.GenTextureMipmaps(&gpu);
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        textures[texture] = (gpu, texture.Version);
        // A generated picture nobody edited can be made again (from the disk cache) if it is ever needed: only the
        // GPU copy stays.
        if (texture.CanReleasePixels && texture.Version == 0) texture.ReleasePixels();
        return gpu;
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        meshes.Clear();
        // Several entries may share White's handle, so the loop skips it and it is freed once at
        // the end.
        foreach (var (gpu, _) in textures.Values)
            if (gpu.Id != White.Id) Raylib.UnloadTexture(gpu);
        textures.Clear();
        Raylib.UnloadTexture(White);
    }
}
