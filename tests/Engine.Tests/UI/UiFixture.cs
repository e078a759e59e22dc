/*
 * Owns a headless host for one test and offers shortcuts for building UI and simulating a pointer.
 * Construct it before any GameObject and dispose of it at the end, which also disposes of the
 * host. Building and layout calls do not run frames, while Click and Drag do, so call Host.Step
 * after building.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.UI;

/// <summary>A headless runtime with helpers to build canvases and elements and to drive the pointer.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = width, ScreenHeight = height });
    }

    public HeadlessHost Host { get; }
    public UiSystem Ui => UiSystem.For(Host.Runtime);

    public RectTransform Canvas(UiLayer layer = UiLayer.Main, float match = 0f)
    {
        var go = new GameObject(layer + "Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        go.GetComponent<Canvas>()!.layer = layer;
        go.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        return (RectTransform)go.transform;
    }

    public static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size, params Type[] components)
    {
        // RectTransform comes first in the component list, and the cast on the next line relies on
        // it being the object's transform.
        var go = new GameObject(name, [typeof(RectTransform), .. components]);
        var rt = (RectTransform)go.transform;
        // Parented before it is placed, since anchors are fractions of the parent's rectangle.
        rt.SetParent(parent, false);
        rt.Set(anchorMin, anchorMax, pivot, position, size);
        return rt;
    }

    /// <summary>A centred element of a size at an offset from the parent's centre.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 position, Vector2 size, params Type[] components) =>
        Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size, components);

    /// <summary>
    /// The result is in screen pixels and can be passed straight to Click or Drag.
    /// </summary>
    public static Vector2 Center(RectTransform rt) => rt.worldRect.center;

    public void Click(Vector2 screen)
    {
        Host.Input.Click(screen);
        // Lets the press, the release and their effects be processed before the caller asserts.
        Host.Step(3);
    }

    /// <summary>Presses at from, moves in steps to to (one frame per step), releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Host.Input.PointerMove(from);
        Host.Input.PointerDown(from);
        // Gives the press a frame of its own, so the moves that follow are seen as a drag from
        // that point.
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            // Counting from 1 makes the last move land exactly on the end point. The cast avoids
            // integer division, which would give 0 until the last step.
            Host.Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Host.Input.PointerUp(to);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
