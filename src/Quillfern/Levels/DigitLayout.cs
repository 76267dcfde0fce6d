using System.Numerics;

namespace Quillfern.Levels;

/// <summary>
/// The 3D shape of one decimal digit (`Level_No_Prefabs[d]`): boxes local to the digit's origin,
/// which stands on the ground at the digit's horizontal centre.
/// </summary>
public sealed record DigitLayout(int Digit, IReadOnlyList<(Vector3 Centre, Vector3 Size)> Boxes);
