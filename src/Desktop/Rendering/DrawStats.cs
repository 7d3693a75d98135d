namespace Shadowline.Desktop.Rendering;

/// <summary>
/// What one frame of the world cost the GPU, counted where we call it: each mesh, instanced or
/// particle-batch draw is one GL draw call, with the triangles it sends.
/// </summary>
internal struct DrawStats
{
    public int Draws;
    public long Triangles;
    /// <summary>Renderers left out because they lie outside the camera's view.</summary>
    public int Culled;

    public void Add(int triangles, int instances = 1)
    {
        Draws++;
        Triangles += (long)triangles * instances;
    }
}
