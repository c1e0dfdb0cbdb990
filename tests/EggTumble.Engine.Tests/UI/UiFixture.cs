/*
 * Builds a small world with a root canvas, so that UI tests can place elements in canvas units,
 * point at them in window pixels and check the result. The constructor sets the window size and
 * then makes the canvas, under which MakeImage and MakeButton put their objects unless given a
 * parent. Screen turns a canvas point into pixels for Press, Release and Click, which feed the
 * input system and step the world. Disposing the fixture disposes the TestWorld it made.
 */
using System.Numerics;

namespace EggTumble.Engine.Tests.UI;

/// <summary>A test world with a root canvas on a 540 × 960 window (half the reference size).</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960)
    {
        Test = new TestWorld();
        Input = World.System<InputSystem>();
        ScreenSize = World.System<ScreenSystem>();
        ScreenSize.SetSize(width, height);
        Ui = World.System<UiSystem>();
        Canvas = MakeUi("Canvas", null);
        Canvas.AddComponent<Canvas>();
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public InputSystem Input { get; }
    public ScreenSystem ScreenSize { get; }
    public UiSystem Ui { get; }
    public GameObject Canvas { get; }

    /// <summary>A UI object under a parent (the canvas by default), placed by its rect.</summary>
    public GameObject MakeUi(string name, GameObject? parent, Vector2? size = null, Vector2? at = null)
    {
        var go = new GameObject(name, World, new RectTransform());
        // A null parent puts the object at the scene root, which is how the constructor makes the
        // canvas itself; MakeImage substitutes the canvas instead.
        World.AddToScene(go, parent?.transform);
        var rt = (RectTransform)go.transform;
        if (size is { } s) rt.sizeDelta = s;
        if (at is { } a) rt.anchoredPosition = a;
        return go;
    }

    public GameObject MakeImage(string name, Vector2 size, Vector2 at, GameObject? parent = null)
    {
        var go = MakeUi(name, parent ?? Canvas, size, at);
        go.AddComponent<Image>();
        return go;
    }

    public GameObject MakeButton(string name, Vector2 size, Vector2 at, GameObject? parent = null)
    {
        var go = MakeImage(name, size, at, parent);
        go.AddComponent<Button>();
        return go;
    }

    /// <summary>A canvas point in window pixels.</summary>
    public Vector2 Screen(float cx, float cy) => Engine.Canvas.CanvasToScreen(new Vector2(cx, cy), ScreenSize.Width, ScreenSize.Height);

    public void Press(Vector2 screen)
    {
        Input.PointerDown(screen);
        World.Step(1f / 60f);
    }

    public void Release(Vector2 screen)
    {
        Input.PointerUp(screen);
        World.Step(1f / 60f);
    }

    /// <summary>
    /// Takes two frames, so the press is handled before the release arrives.
    /// </summary>
    public void Click(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    public void Dispose() => Test.Dispose();
}
