using System.Numerics;

namespace Sectorfall.Platform.Tests.Rendering;

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Abs(x - y) is var d && d.X <= tolerance && d.Y <= tolerance && d.Z <= tolerance;

    public int GetHashCode(Vector3 obj) => 0;
}
