using System.Runtime.CompilerServices;

namespace Quillfern.Engine.Rendering;

/// <summary>Orders renderers so those sharing a mesh, a material and a shadow switch sit together (with materials: nearest first, or farthest first when see-through).</summary>
internal sealed class BatchOrder : IComparer<MeshRenderer>
{
    public static readonly BatchOrder Instance = new(withMaterial: true);
    public static readonly BatchOrder ByMesh = new(withMaterial: false);

    private readonly bool _withMaterial;

    private BatchOrder(bool withMaterial)
    {
        _withMaterial = withMaterial;
        Comparison = Compare;
    }

    /// <summary>Made once: sorting through an IComparer would wrap it in a new delegate every call.</summary>
    public Comparison<MeshRenderer> Comparison { get; }

    public static bool SameBatch(MeshRenderer a, MeshRenderer b) =>
        ReferenceEquals(a.Mesh, b.Mesh) && ReferenceEquals(a.DrawMaterial, b.DrawMaterial) && a.ReceiveShadows == b.ReceiveShadows;

    public int Compare(MeshRenderer? a, MeshRenderer? b)
    {
        var c = Id(a!.Mesh).CompareTo(Id(b!.Mesh));
        if (c != 0 || !_withMaterial) return c;
        c = Id(a.DrawMaterial).CompareTo(Id(b.DrawMaterial));
        if (c != 0) return c;
        c = a.ReceiveShadows.CompareTo(b.ReceiveShadows);
        if (c != 0) return c;
        // Opaque batches nearest first, so the depth test turns away hidden pixels before they are shaded;
        // see-through ones farthest first, so each blends over what lies behind it.
        var seeThrough = a.DrawMaterial is { Color.A: < 1f };
        return seeThrough ? b.ViewDepth.CompareTo(a.ViewDepth) : a.ViewDepth.CompareTo(b.ViewDepth);
    }

    private static int Id(object? o) => o == null ? 0 : RuntimeHelpers.GetHashCode(o);
}
