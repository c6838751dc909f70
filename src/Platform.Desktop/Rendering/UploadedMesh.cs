namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>A mesh's GPU copy, held in the mesh's backend slot so a frame reads it without boxing.</summary>
internal sealed record UploadedMesh(Raylib_cs.Mesh Mesh);
