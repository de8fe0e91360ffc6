using System.Numerics;

namespace Vantorel.Engine;

/// <summary>
/// Input as the game reads it in a frame. Hosts (or tests) report raw state between frames; at the start of
/// a frame it is turned into touches with phases, button and key edges.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<int, (Vector2 pos, bool down)> rawTouches = new();
    private readonly Dictionary<int, Vector2> lastTouchPos = new();
    private readonly List<Touch> touches = new();
    // The raw touches of the frame being read, copied so that ended ones can be removed while walking them.
    private readonly List<KeyValuePair<int, (Vector2 pos, bool down)>> touchBuffer = new();
    private readonly HashSet<int> touchDownEdge = new();
    private readonly HashSet<int> touchUpEdge = new();

    private readonly bool[] rawMouse = new bool[3];
    private readonly bool[] mouseNow = new bool[3];
    private readonly bool[] mousePrev = new bool[3];
    private readonly bool[] mouseDownEdge = new bool[3];
    private readonly bool[] mouseUpEdge = new bool[3];
    private Vector2 rawMousePos;
    private Vector2 pendingScroll;

    private readonly HashSet<KeyCode> rawKeys = new();
    private readonly HashSet<KeyCode> keysNow = new();
    private readonly HashSet<KeyCode> keysDown = new();
    private readonly HashSet<KeyCode> keysUp = new();
    private readonly HashSet<KeyCode> pressedSinceLastFrame = new();
    private readonly HashSet<KeyCode> releasedSinceLastFrame = new();
    private readonly HashSet<KeyCode> keysPrevious = new();

    public Vector2 MousePosition { get; private set; }
    public bool MousePresent { get; set; } = true;
    public bool TouchSupported { get; set; }
    /// <summary>Mouse presses also count as touches (true by default on the desktop).</summary>
    public bool SimulateTouchWithMouse { get; set; }

    /// <summary>
    /// With multi-touch off only one finger is read: the first one down while no other is, until it is lifted;
    /// the others are ignored for as long as they stay down.
    /// </summary>
    public bool MultiTouchEnabled
    {
        get => multiTouchEnabled;
        set
        {
            if (value) { ignoredFingers.Clear(); soleFinger = -1; }
            multiTouchEnabled = value;
        }
    }
    private bool multiTouchEnabled = true;

    // The finger read while multi-touch is off, or -1 when none is down.
    private int soleFinger = -1;
    private readonly HashSet<int> ignoredFingers = new();

    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>
    /// How far the mouse wheel turned since the last frame, in notches: y above 0 is turned away from the user (up),
    /// x above 0 is tilted to the right.
    /// </summary>
    public Vector2 MouseScrollDelta { get; private set; }

    public bool GetMouseButton(int button) => mouseNow[button];
    public bool GetMouseButtonDown(int button) => mouseDownEdge[button];
    public bool GetMouseButtonUp(int button) => mouseUpEdge[button];

    public bool GetKey(KeyCode key) => keysNow.Contains(key);
    public bool GetKeyDown(KeyCode key) => keysDown.Contains(key);
    public bool GetKeyUp(KeyCode key) => keysUp.Contains(key);

    /// <summary>Text typed since the last frame (for input fields).</summary>
    public string InputString { get; private set; } = "";
    private string pendingText = "";

    // ----- reporting (hosts and tests) -----

    public void SetMousePosition(Vector2 position) => rawMousePos = position;

    public void SetMouseButton(int button, bool down) => rawMouse[button] = down;

    /// <summary>Adds a turn of the wheel, in notches (see <see cref="MouseScrollDelta"/>); turns add up until the next frame.</summary>
    public void AddMouseScroll(Vector2 notches) => pendingScroll += notches;

    public void SetKey(KeyCode key, bool down)
    {
        if (down) { if (rawKeys.Add(key)) pressedSinceLastFrame.Add(key); }
        else if (rawKeys.Remove(key)) releasedSinceLastFrame.Add(key);
    }

    /// <summary>A key pressed and released between two frames: down this frame, up the next.</summary>
    public void TapKey(KeyCode key)
    {
        pressedSinceLastFrame.Add(key);
        releasedSinceLastFrame.Add(key);
    }

    public void SetTouch(int fingerId, Vector2 position, bool down)
    {
        if (down) rawTouches[fingerId] = (position, true);
        else if (rawTouches.ContainsKey(fingerId)) rawTouches[fingerId] = (position, false);
    }

    public void TypeText(string text) => pendingText += text;

    // ----- frame edges -----

    internal void BeginFrame()
    {
        MousePosition = rawMousePos;
        MouseScrollDelta = pendingScroll;
        pendingScroll = Vector2.Zero;
        for (int i = 0; i < 3; i++)
        {
            mousePrev[i] = mouseNow[i];
            mouseNow[i] = rawMouse[i];
            mouseDownEdge[i] = mouseNow[i] && !mousePrev[i];
            mouseUpEdge[i] = !mouseNow[i] && mousePrev[i];
        }

        // Held keys plus keys pressed since the last frame (a tap shorter than a frame still counts once).
        // The last frame's held keys go to a kept set (no new set a frame).
        var previous = keysPrevious;
        previous.Clear();
        previous.UnionWith(keysNow);
        keysNow.Clear();
        keysNow.UnionWith(rawKeys);
        keysNow.UnionWith(pressedSinceLastFrame);
        keysDown.Clear();
        keysDown.UnionWith(pressedSinceLastFrame);
        keysUp.Clear();
        foreach (var k in previous) if (!keysNow.Contains(k)) keysUp.Add(k);
        pressedSinceLastFrame.Clear();
        releasedSinceLastFrame.Clear();

        InputString = pendingText;
        pendingText = "";

        touches.Clear();
        touchBuffer.Clear();
        foreach (var entry in rawTouches) touchBuffer.Add(entry);
        foreach (var (id, (pos, down)) in touchBuffer)
        {
            if (!MultiTouchEnabled && !IsSoleFinger(id, down)) continue;
            bool known = lastTouchPos.TryGetValue(id, out var last);
            TouchPhase phase;
            if (!known) phase = down ? TouchPhase.Began : TouchPhase.Ended;
            else if (!down) phase = TouchPhase.Ended;
            else phase = pos == last ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(id, pos, known ? pos - last : Vector2.Zero, phase));
            if (down) lastTouchPos[id] = pos;
            else { lastTouchPos.Remove(id); rawTouches.Remove(id); if (id == soleFinger) soleFinger = -1; }
        }
    }

    // Whether a raw finger is read while multi-touch is off. A finger that came down while another was read stays
    // ignored until it is lifted, and is forgotten then.
    private bool IsSoleFinger(int id, bool down)
    {
        if (lastTouchPos.ContainsKey(id)) return true;
        if (down && soleFinger < 0 && lastTouchPos.Count == 0 && !ignoredFingers.Contains(id))
        {
            soleFinger = id;
            return true;
        }
        if (down) ignoredFingers.Add(id);
        else { ignoredFingers.Remove(id); rawTouches.Remove(id); }
        return false;
    }

    internal void EndFrame() { }
}
