using System.Numerics;

namespace Curbside.Desktop.Rendering.Gpu;

/// <summary>One draw of the shadow pass as recorded: which mesh, where.</summary>
internal readonly record struct CasterDraw(GpuMesh Mesh, Matrix4x4 World);
