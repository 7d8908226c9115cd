using System.Numerics;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

namespace WardPals.Platform.Input;

/// <summary>
/// Pointer and key input. The host (or the test driver) queues raw events in screen pixels; they are turned into
/// taps and drags at the start of the next frame, through hit testing of raycast-target image widgets.
/// </summary>
public sealed class InputSystem
{
    private enum Kind { Down, Move, Up, Back }

    private readonly record struct RawEvent(Kind Kind, Vector2 Screen, int Touch);

    private sealed class Touch
    {
        public int Id;
        public Vector2 PressScreen;
        public SceneNode? PressedButtonNode;
        public SceneNode? DragNode;
        public readonly List<IDragHandler> Handlers = new();
        public bool Dragging;

        /// <summary>Emptied when it is put away, so a resting touch holds no node of a screen that has gone.</summary>
        public void Reset()
        {
            Id = 0;
            PressScreen = default;
            PressedButtonNode = null;
            DragNode = null;
            Handlers.Clear();
            Dragging = false;
        }
    }

    private readonly SceneTree.Scene _scene;
    private readonly List<RawEvent> _queue = new();
    private readonly List<RawEvent> _processing = new();
    private readonly Dictionary<int, Touch> _touches = new();
    // Touches are reused from press to press, so a tap leaves no garbage; each is emptied when it is taken again.
    private readonly Stack<Touch> _freeTouches = new();
    private readonly HitTester _hits;

    internal InputSystem(SceneTree.Scene scene)
    {
        _scene = scene;
        _hits = new HitTester(scene);
    }

    /// <summary>Off: only the first touch is tracked, the others are ignored until it lifts.</summary>
    public bool MultiTouchEnabled { get; set; } = true;
    /// <summary>How far (in pixels) the pointer must move from the press before a drag begins.</summary>
    public float DragThresholdPixels { get; set; } = 10f;

    /// <summary>The pointer's current position in screen pixels (origin top left).</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => _touches.Count > 0;
    /// <summary>The back key (Escape) went down in this frame.</summary>
    public bool BackKeyDown { get; private set; }
    /// <summary>Taps that reached a button so far, and the last button tapped (a host reports when its screens first answer).</summary>
    public int ButtonTaps { get; private set; }
    public SceneNode? LastTappedButton { get; private set; }

    /// <summary>Blocks every pointer event (an ad overlay takes the input while it is up).</summary>
    public Func<Vector2, bool>? Interceptor { get; set; }
    /// <summary>Answers the back key before the game sees it (true: taken), as a full-screen ad does on a phone.</summary>
    public Func<bool>? BackKeyInterceptor { get; set; }

    /// <summary>
    /// Ends every touch at once: a drag ends with its end step (so a tool goes home) and no press becomes a tap.
    /// A full-screen overlay that comes up mid-touch does this, as a phone cancels the touch under an ad.
    /// </summary>
    public void CancelTouches()
    {
        foreach (var t in _touches.Values)
            if (t.Dragging)
            {
                Drop(t);
                foreach (var h in t.Handlers)
                    if (Live(h)) h.OnDragEnd();
            }
        foreach (var t in _touches.Values) PutAway(t);
        _touches.Clear();
    }

    // ----- fed by the host -----
    public void PointerDown(Vector2 screen, int touch = 0) => _queue.Add(new RawEvent(Kind.Down, screen, touch));
    public void PointerMove(Vector2 screen, int touch = 0) => _queue.Add(new RawEvent(Kind.Move, screen, touch));
    public void PointerUp(Vector2 screen, int touch = 0) => _queue.Add(new RawEvent(Kind.Up, screen, touch));
    public void BackKey() => _queue.Add(new RawEvent(Kind.Back, default, 0));

    /// <summary>
    /// The node whose button a press at this screen point would click, or null: the same walk as a real press
    /// (an overlay taking the input, the topmost widget, a button that cannot be clicked).
    /// </summary>
    public SceneNode? ClickableButtonAt(Vector2 screen)
    {
        if (Interceptor?.Invoke(screen) == true) return null;
        var hit = HitTest(screen);
        return hit != null ? FindButtonNode(hit) : null;
    }

    /// <summary>The topmost raycast-target widget under a screen point, or null.</summary>
    public SceneNode? HitTest(Vector2 screen) => _hits.TopmostAt(_scene.MainCamera.ScreenToWorld(screen));

    internal void Process()
    {
        BackKeyDown = false;
        _processing.AddRange(_queue);
        _queue.Clear();
        foreach (var e in _processing)
        {
            switch (e.Kind)
            {
                case Kind.Back: if (BackKeyInterceptor?.Invoke() != true) BackKeyDown = true; break;
                case Kind.Down: Down(e.Screen, e.Touch); break;
                case Kind.Move: Move(e.Screen, e.Touch); break;
                case Kind.Up: Up(e.Screen, e.Touch); break;
            }
        }
        _processing.Clear();
        // A drag whose handlers were disabled or destroyed ends without its end step.
        foreach (var t in _touches.Values)
            if (t.Dragging && !AnyLive(t)) { Drop(t); t.Dragging = false; t.Handlers.Clear(); t.DragNode = null; }
    }

    private void Down(Vector2 screen, int id)
    {
        if (_touches.ContainsKey(id)) return;
        if (!MultiTouchEnabled && _touches.Count > 0) return;
        PointerPosition = screen;
        if (Interceptor?.Invoke(screen) == true) return;
        var t = TakeTouch(id, screen);
        var hit = HitTest(screen);
        if (hit != null)
        {
            t.PressedButtonNode = FindButtonNode(hit);
            t.DragNode = FindDragNode(hit);
        }
        _touches[id] = t;
    }

    /// <summary>The node a press at this screen point would pick up if the finger moved on, or null.</summary>
    public SceneNode? DraggableAt(Vector2 screen)
    {
        if (Interceptor?.Invoke(screen) == true) return null;
        var hit = HitTest(screen);
        return hit != null ? FindDragNode(hit) : null;
    }

    private static SceneNode? FindDragNode(SceneNode hit)
    {
        for (var n = hit; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is IDragHandler) return n;
        return null;
    }

    private void Move(Vector2 screen, int id)
    {
        if (!_touches.TryGetValue(id, out var t)) return;
        PointerPosition = screen;
        if (!t.Dragging)
        {
            if (t.DragNode == null || Vector2.Distance(screen, t.PressScreen) < DragThresholdPixels) return;
            t.Handlers.Clear();
            foreach (var c in t.DragNode.Components)
                if (c is IDragHandler h && c.IsActiveAndEnabled) t.Handlers.Add(h);
            t.PressedButtonNode = null; // a drag that has begun is never a tap
            if (t.Handlers.Count == 0) { t.DragNode = null; return; }
            t.Dragging = true;
            t.DragNode.Lifted = true; // held above everything it passes over
            foreach (var h in t.Handlers) if (Live(h)) h.OnDragBegin();
            if (!t.Dragging) return;
        }
        foreach (var h in t.Handlers)
            if (Live(h)) h.OnDrag();
    }

    private Touch TakeTouch(int id, Vector2 screen)
    {
        var t = _freeTouches.Count > 0 ? _freeTouches.Pop() : new Touch();
        t.Id = id;
        t.PressScreen = screen;
        return t;
    }

    private void Up(Vector2 screen, int id)
    {
        if (!_touches.TryGetValue(id, out var t)) return;
        _touches.Remove(id);
        try { Release(screen, t); }
        finally { PutAway(t); }
    }

    private void PutAway(Touch t)
    {
        t.Reset();
        _freeTouches.Push(t);
    }

    private void Release(Vector2 screen, Touch t)
    {
        PointerPosition = screen;
        if (t.Dragging)
        {
            Drop(t);
            foreach (var h in t.Handlers)
                if (Live(h)) h.OnDragEnd();
            return;
        }
        if (t.PressedButtonNode == null) return;
        var hit = HitTest(screen);
        var releasedOn = hit != null ? FindButtonNode(hit) : null;
        if (releasedOn != t.PressedButtonNode) return;
        var button = releasedOn.GetComponent<Button>();
        if (button == null || !button.CanClick) return;
        ButtonTaps++;
        LastTappedButton = releasedOn;
        button.Click();
    }

    private static SceneNode? FindButtonNode(SceneNode hit)
    {
        for (var n = hit; n != null; n = n.Parent)
        {
            var b = n.GetComponent<Button>();
            if (b != null) return b.CanClick ? n : null;
        }
        return null;
    }

    /// <summary>A tool let go goes back to its place in the drawing order.</summary>
    private static void Drop(Touch t)
    {
        if (t.DragNode != null) t.DragNode.Lifted = false;
    }

    private static bool Live(IDragHandler h) => h is Component c && c.IsActiveAndEnabled;

    private static bool AnyLive(Touch t)
    {
        foreach (var h in t.Handlers) if (Live(h)) return true;
        return false;
    }

    internal void Forget(SceneNode node)
    {
        foreach (var t in _touches.Values)
        {
            if (t.PressedButtonNode == node) t.PressedButtonNode = null;
            if (t.DragNode == node) { t.DragNode = null; t.Dragging = false; t.Handlers.Clear(); }
        }
    }
}
