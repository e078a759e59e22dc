using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Prefabs;

/// <summary>Small builders for code-made screen templates.</summary>
public static class UiParts
{
    /// <summary>A child object with a rectangle transform and the given components.</summary>
    public static RectTransform Child(Transform parent, string name, params Type[] components)
    {
        var go = new GameObject(name, [typeof(RectTransform), .. components]);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>A full-size rectangle root for a screen template.</summary>
    public static RectTransform Root(string name, params Type[] components)
    {
        var go = new GameObject(name, [typeof(RectTransform), .. components]);
        var rt = (RectTransform)go.transform;
        rt.Stretch();
        return rt;
    }

    public static Image Image(Transform parent, string name, Color color, float cornerRadius = 0f)
    {
        var image = Child(parent, name, typeof(Image)).GetComponent<Image>()!;
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Child(parent, name, typeof(Text)).GetComponent<Text>()!;
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>Places <paramref name="rt"/> by its centre at <paramref name="position"/> from the parent's centre.</summary>
    public static RectTransform Centred(this RectTransform rt, Vector2 position, Vector2 size)
    {
        var half = new Vector2(0.5f, 0.5f);
        rt.Set(half, half, half, position, size);
        return rt;
    }
}
