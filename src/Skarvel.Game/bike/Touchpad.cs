using Skarvel.Platform;

namespace Skarvel.Game;

/// <summary>
/// The drag pad of the race HUD: pressing it grows the exhaust cloud, dragging sideways leans the
/// bike (each drag event steps the lean by <see cref="moveSpeed"/>; the lean ends when the finger lifts).
/// </summary>
public sealed class Touchpad : Behaviour
{
    public bool isPressed;
    public float horizontalValue;
    public float moveSpeed = 1f;
    public float moveValue;
    public bool isDragged;

    public float HorizontalValue => horizontalValue;
    public bool IsPressed => isPressed;

    protected override void Start() => moveSpeed = 0.75f;

    public void PointerDown() => isPressed = true;

    public void PointerUp()
    {
        isPressed = false;
        horizontalValue = 0f;
        moveValue = 0f;
        if (BikeController.instance is { } bike)
        {
            bike.inputXValue = 0f;
            bike.direction = 0f;
        }
    }

    /// <summary>A drag event with a horizontal movement of <paramref name="dx"/>.</summary>
    public void Drag(float dx)
    {
        isDragged = true;
        horizontalValue = dx;
        var bike = BikeController.instance;
        if (dx > 0f)
        {
            if (bike != null && bike.inputXValue < 0f) { bike.inputXValue = 0f; moveValue = 0f; }
            moveValue += moveSpeed;
        }
        else if (dx < 0f)
        {
            if (bike != null && bike.inputXValue > 0f) { bike.inputXValue = 0f; moveValue = 0f; }
            moveValue -= moveSpeed;
        }
        else return;
        if (bike != null)
        {
            bike.inputXValue = moveValue;
            bike.direction = moveValue;
        }
    }

    protected override void Update()
    {
        if (!isDragged) horizontalValue = 0f;
        isDragged = false;
        if (BikeController.instance is { } bike && SliderHelp.instance is { } help)
        {
            help.text = help.sliderValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bike.inputSpeed = help.sliderValue;
        }
    }
}
