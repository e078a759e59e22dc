using System.Numerics;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Merges the standing decorations of a laid road segment (towers, hoops, peaks: one small mesh each) into one
/// mesh per colour key under the segment, and switches the pieces off. A segment then costs one draw per key
/// instead of one per piece; it still follows the scene's colour scheme through its own <see cref="Colorable"/>.
/// Run once the segment lies where it stays: the merged mesh holds the pieces where they stood.
/// </summary>
public static class SegmentDecorMerger
{
    /// <summary>Name of a merged object: this prefix and the colour key.</summary>
    public const string MergedPrefix = "mergedDecor_";

    /// <summary>Merges the segment's decorations; returns the merged objects (none when it has no decorations).</summary>
    public static List<GameObject> Merge(PathHandler segment)
    {
        var merged = new List<GameObject>();
        if (segment.pathPointRoot is null) return merged;
        var toSegment = segment.transform.worldToLocalMatrix;
        // Insertion order kept, so the merged draws come in the order of the pieces they replace.
        var keys = new List<string>();
        var groups = new Dictionary<string, (Material material, List<CombineInstance> parts)>(StringComparer.Ordinal);
        var pieces = new List<GameObject>();
        foreach (var renderer in segment.pathPointRoot.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.isActiveAndEnabled || renderer.sharedMaterial is not { } material) continue;
            var colorable = renderer.GetComponent<Colorable>();
            var mesh = renderer.GetComponent<MeshFilter>()?.sharedMesh;
            if (colorable is null || string.IsNullOrEmpty(colorable.colorKey) || mesh is null || mesh.subMeshCount != 1) continue;
            if (!groups.TryGetValue(colorable.colorKey, out var group))
            {
                group = (material, new List<CombineInstance>());
                groups[colorable.colorKey] = group;
                keys.Add(colorable.colorKey);
            }
            group.parts.Add(new CombineInstance { mesh = mesh, transform = renderer.transform.localToWorldMatrix * toSegment });
            pieces.Add(renderer.gameObject);
        }
        foreach (var key in keys)
        {
            var (material, parts) = groups[key];
            var go = new GameObject(MergedPrefix + key);
            go.transform.SetParent(segment.transform, false);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localRotation = Quaternion.Identity;
            go.transform.localScale = Vector3.One;
            var mesh = new Mesh { name = MergedPrefix + key };
            mesh.CombineMeshes(parts.ToArray(), true, true);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
            go.AddComponent<Colorable>().SetColorKey(key);
            merged.Add(go);
        }
        foreach (var piece in pieces) piece.SetActive(false);
        return merged;
    }
}
