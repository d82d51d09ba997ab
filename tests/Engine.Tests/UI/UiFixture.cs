/*
 * Sets up a headless host, its UiSystem with a fixed window size and one canvas, then hands out
 * rectangles and widgets beneath it. The host is created first because the UiSystem is looked up
 * in its world.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.UI;

/// <summary>Builds small widget trees under one canvas in a headless world.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Canvas Canvas;
    public readonly UiSystem Ui;

    public UiFixture(float width = 1080f, float height = 1920f, float match = 0.5f)
    {
        Ui = UiSystem.Get(Host.World);
        Ui.ScreenSize = new Vector2(width, height);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Canvas.MatchWidthOrHeight = match;
    }

    /// <summary>
    /// A null parent means the canvas itself.
    /// </summary>
    public RectTransform Rect(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? Canvas.Transform);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>
    /// The pivot is fixed at the centre, so position is the offset from the anchor to the widget's
    /// middle.
    /// </summary>
    public T Widget<T>(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null) where T : Component, new()
    {
        RectTransform r = Rect(name, parent);
        r.Place(anchor, new Vector2(0.5f, 0.5f), position, size);
        return r.GameObject.AddComponent<T>();
    }

    public void Dispose() => Host.Dispose();
}
