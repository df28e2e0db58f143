using System.Numerics;
using System.Text;

namespace Tallyvale.Engine;

/// <summary>
/// Input of the current frame. A backend (or a test) writes the raw state before the frame; the engine derives
/// the pressed and released edges. Pointer positions are screen pixels with the origin at the bottom left.
/// </summary>
public sealed class Input
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] wasHeld = new bool[KeyCount];
    private readonly bool[] rawHeld = new bool[KeyCount];
    private readonly StringBuilder typed = new();
    private readonly StringBuilder rawTyped = new();
    private bool rawPointer, pointerWasHeld;
    private Vector2 rawPointerPosition;

    public bool HasKeyboard { get; set; } = true;
    public bool HasMouse { get; set; } = true;
    public bool HasTouch { get; set; }

    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Identifier of the touch or mouse behind the pointer (0 for the mouse).</summary>
    public int PointerId { get; set; }
    public float ScrollDelta { get; private set; }
    private float rawScroll;

    /// <summary>Text typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    public bool GetKey(Key k) => HasKeyboard && held[(int)k];
    public bool GetKeyDown(Key k) => HasKeyboard && held[(int)k] && !wasHeld[(int)k];
    public bool GetKeyUp(Key k) => HasKeyboard && !held[(int)k] && wasHeld[(int)k];

    // Raw state, written by the backend or a test before the frame runs.
    public void SetKey(Key k, bool down) => rawHeld[(int)k] = down;
    public void SetPointer(Vector2 position, bool down) { rawPointerPosition = position; rawPointer = down; }
    public void MovePointer(Vector2 position) => rawPointerPosition = position;
    public void Type(string text) => rawTyped.Append(text);
    public void Type(char c) => rawTyped.Append(c);
    public void Scroll(float delta) => rawScroll += delta;

    /// <summary>Releases every key and the pointer (focus loss).</summary>
    public void ReleaseAll()
    {
        Array.Clear(rawHeld);
        rawPointer = false;
    }

    /// <summary>Takes the raw state as this frame's input.</summary>
    internal void Commit()
    {
        Array.Copy(held, wasHeld, KeyCount);
        Array.Copy(rawHeld, held, KeyCount);
        PointerPressed = rawPointer && !pointerWasHeld;
        PointerReleased = !rawPointer && pointerWasHeld;
        PointerHeld = rawPointer;
        pointerWasHeld = rawPointer;
        PointerPosition = rawPointerPosition;
        ScrollDelta = rawScroll;
        rawScroll = 0f;
        TypedText = rawTyped.Length == 0 ? "" : rawTyped.ToString();
        rawTyped.Clear();
    }
}
