namespace Lastdrop.Game;

/// <summary>Two-bone reach (shoulder, elbow, wrist) for limbs that hang along −Y at rest.</summary>
internal static class LimbIK
{
    static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>
    /// Rotations of the upper segment (in the frame the limb hangs from) and of the lower one (in
    /// the upper's frame) that put the end at <paramref name="target"/>, the middle joint bending
    /// toward <paramref name="pole"/>. A target out of reach is approached along the same line.
    /// </summary>
    public static (Quaternion upper, Quaternion lower) Solve(Vector3 root, Vector3 target, Vector3 pole, float upperLength, float lowerLength)
    {
        Vector3 d = target - root;
        float len = d.Length();
        Vector3 n = len > 1e-5f ? d / len : Down;
        float reach = Math.Clamp(len, MathF.Abs(upperLength - lowerLength) + 1e-3f, upperLength + lowerLength - 1e-3f);
        float cosA = Math.Clamp((upperLength * upperLength + reach * reach - lowerLength * lowerLength) / (2f * upperLength * reach), -1f, 1f);
        Vector3 m = pole - n * Vector3.Dot(pole, n);
        if (m.LengthSquared() < 1e-8f)
        {
            m = Vector3.Cross(n, Vector3.UnitX);
            if (m.LengthSquared() < 1e-8f) m = Vector3.Cross(n, Vector3.UnitZ);
        }
        m = Vector3.Normalize(m);
        Vector3 u = n * cosA + m * MathF.Sqrt(1f - cosA * cosA);
        Vector3 elbow = root + u * upperLength;
        Vector3 f = Vector3.Normalize(root + n * reach - elbow);
        Quaternion upper = Quaternion.FromToRotation(Down, u);
        Quaternion lower = Quaternion.FromToRotation(Down, Quaternion.Inverse(upper) * f);
        return (upper, lower);
    }
}
