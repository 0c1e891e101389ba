using System.Numerics;

namespace Skarvel.Platform.Tests.UI;

/// <summary>One painter call as the UI made it.</summary>
public sealed record PaintCall(string Kind, Rect Rect, Color Color, float Rotation = 0f, string? Text = null, Vector2[]? Points = null, Rect Source = default, Texture2D? Texture = null);

/// <summary>
/// A painter that writes down what the UI asks it to draw. Text is measured as half the font size
/// per character and one font size per line, so layouts are easy to predict.
/// </summary>
public sealed class RecordingPainter : IUiPainter
{
    public readonly List<PaintCall> Calls = new();

    public void FillRect(Rect rect, Color color, float rotationDegrees = 0f) => Calls.Add(new("rect", rect, color, rotationDegrees));
    public void FillRoundedRect(Rect rect, float radius, Color color, float rotationDegrees = 0f) => Calls.Add(new("rounded", rect, color, rotationDegrees));
    public void DrawTexture(Texture2D texture, Rect destination, Rect source, Color tint, float rotationDegrees = 0f) =>
        Calls.Add(new("texture", destination, tint, rotationDegrees, Source: source, Texture: texture));
    public void DrawText(string text, Vector2 position, float fontSize, Color color) =>
        Calls.Add(new("text", new Rect(position.X, position.Y, text.Length * fontSize * 0.5f, fontSize), color, Text: text));
    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
    public void PushClip(Rect rect) => Calls.Add(new("push", rect, default));
    public void PopClip() => Calls.Add(new("pop", default, default));
    public void DrawTriangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Texture2D? texture, Color tint) =>
        Calls.Add(new("triangles", default, tint, Points: points.ToArray(), Texture: texture));

    public List<PaintCall> Paint()
    {
        Calls.Clear();
        UiSystem.Draw(this);
        return Calls;
    }
}

/// <summary>
/// A headless engine with a window of a chosen size, the mouse and fingers driven through the
/// platform's input setters, and a recording painter. Puts the window size and drag threshold back
/// when disposed.
/// </summary>
public sealed class UiTestBed : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RecordingPainter Painter = new();
    Vector2 mouse;

    public UiTestBed(int width = 1280, int height = 720)
    {
        Debug.ConsoleEnabled = false;
        Screen.Width = width;
        Screen.Height = height;
        Host = new HeadlessHost();
    }

    public Canvas Canvas(float match = 0.5f, int sortOrder = 0)
    {
        var c = UiBuilder.Canvas("Canvas", sortOrder);
        c.MatchWidthOrHeight = match;
        return c;
    }

    public void Frame() => Host.Frame();

    /// <summary>Moves the mouse (window pixels, origin top left) and runs a frame.</summary>
    public void MouseTo(float x, float y)
    {
        mouse = new Vector2(x, y);
        Input.SetMousePosition(mouse);
        Host.Frame();
    }

    public void MouseDown(float x, float y) { Input.SetMouseButton(0, true); MouseTo(x, y); }
    public void MouseUp(float x, float y) { Input.SetMouseButton(0, false); MouseTo(x, y); }

    /// <summary>A press and release at one point, a frame each.</summary>
    public void Tap(float x, float y) { MouseDown(x, y); MouseUp(x, y); }

    public void Touch(int finger, float x, float y, TouchPhase phase)
    {
        Input.SetTouches(new[] { new Touch(finger, new Vector2(x, y), phase) });
        Host.Frame();
        Input.ClearTouches();
    }

    /// <summary>The centre of an element on screen.</summary>
    public static Vector2 CentreOf(Component c) => c.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center;

    public void Dispose()
    {
        Host.Dispose();
        Screen.Width = 1280;
        Screen.Height = 720;
        UiSystem.DragThreshold = 5f;
    }
}

/// <summary>Writes down the pointer calls it gets, in order, as "kind@x,y" (and the delta for drags).</summary>
public sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public readonly List<Vector2> DragDeltas = new();

    public void OnPointerDown(PointerEventData d) => Events.Add("down");
    public void OnPointerUp(PointerEventData d) => Events.Add("up");
    public void OnPointerClick(PointerEventData d) => Events.Add("click");
    public void OnPointerEnter(PointerEventData d) => Events.Add("enter");
    public void OnPointerExit(PointerEventData d) => Events.Add("exit");
    public void OnBeginDrag(PointerEventData d) => Events.Add("begin");
    public void OnDrag(PointerEventData d) { Events.Add("drag"); DragDeltas.Add(d.Delta); }
    public void OnEndDrag(PointerEventData d) => Events.Add("end");
}

/// <summary>Only hears enter and exit.</summary>
public sealed class HoverLog : Component, IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<string> Events;
    public HoverLog() : this(new List<string>()) { }
    public HoverLog(List<string> shared) => Events = shared;
    public void OnPointerEnter(PointerEventData d) => Events.Add($"enter {Name}");
    public void OnPointerExit(PointerEventData d) => Events.Add($"exit {Name}");
}

/// <summary>Only wants to know that a drag began (a press effect that lets go when the finger slides).</summary>
public sealed class BeginDragOnly : Component, IBeginDragHandler
{
    public int Begun;
    public void OnBeginDrag(PointerEventData d) => Begun++;
}
