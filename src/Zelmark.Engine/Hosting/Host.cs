using System.Numerics;

namespace Zelmark.Engine;

/// <summary>Program-level switches: quitting, and what runs at quit.</summary>
public static class Application
{
    // Volatile: a quit may come from a signal handler's thread (Ctrl+C), the frame loop reads it.
    static volatile bool quitRequested, running;
    static volatile int exitCode;
    public static bool QuitRequested => quitRequested;
    public static int ExitCode => exitCode;
    /// <summary>A host's frame loop is running (so a quit request ends it cleanly at the next frame).</summary>
    public static bool IsRunning => running;
    /// <summary>
    /// Runs once when the program ends cleanly (the preferences store is written after it). The handlers belong
    /// to the current world: a fresh world (the next autoplay run, a replay check, a test) starts with none, so a
    /// handler neither runs in a later world's quit nor keeps its objects alive.
    /// </summary>
    public static event Action? Quitting
    {
        add
        {
            if (value == null) return;
            lock (quitHandlers) quitHandlers.Add(value);
        }
        remove
        {
            if (value == null) return;
            lock (quitHandlers)
            {
                int at = quitHandlers.LastIndexOf(value);
                if (at >= 0) quitHandlers.RemoveAt(at);
            }
        }
    }

    static readonly List<Action> quitHandlers = new();

    /// <summary>The world is dropped: its quit handlers go with it.</summary>
    internal static void DropQuitting()
    {
        lock (quitHandlers) quitHandlers.Clear();
    }

    /// <summary>How many quit handlers are waiting (for tests).</summary>
    internal static int QuittingCount
    {
        get { lock (quitHandlers) return quitHandlers.Count; }
    }
    public static bool IsHeadless { get; internal set; }
    public static string Version { get; set; } = "1.0.0";

    /// <summary>
    /// Asked when the window's close button is pressed: true when the game takes it over (it asks the player
    /// first, and quits itself if they say so); without it, or on false, the program quits.
    /// </summary>
    public static Func<bool>? CloseRequested { get; set; }

    /// <summary>The window's close button was pressed: the game's answer, else a quit.</summary>
    public static void RequestClose()
    {
        bool kept = false;
        try { kept = CloseRequested?.Invoke() == true; }
        catch (Exception e) { ExceptionSink.Report("close request", null, e); }
        if (!kept) Quit();
    }

    public static void Quit(int exitCode = 0)
    {
        Application.exitCode = exitCode;
        quitRequested = true;
    }

    internal static void RunQuitting()
    {
        Action[] handlers;
        lock (quitHandlers)
        {
            handlers = quitHandlers.ToArray();
            quitHandlers.Clear();
        }
        // In the order they were added; one that throws does not keep the next from running.
        foreach (var h in handlers)
        {
            try { h(); } catch (Exception e) { ExceptionSink.Report("quit", null, e); }
        }
        // Unchanged preferences are on disk already: writing them again cost a flush to disk at every exit.
        if (PlayerPrefs.Store.Dirty) PlayerPrefs.Save();
    }

    internal static void ResetState() { quitRequested = false; exitCode = 0; running = false; CloseRequested = null; }

    internal static void SetRunning(bool on) => running = on;
}

/// <summary>Owns the clock and drives the world frame by frame.</summary>
public abstract class Host
{
    /// <summary>The world the host runs: always the current one, so a reset after the host was made is followed.</summary>
    public World World => World.Current;

    /// <summary>Runs one frame: the world's update passes, drawing (by the backend), then the end of the frame.</summary>
    protected void RunFrame(float dt, double realNow, in InputSnapshot input)
    {
        Input.Feed(input);
        PlayerNotice.Frame(realNow);
        World.Frame(dt, realNow);
        if (DrawsFrames) Draw(World.RenderList);
        World.EndFrame();
        PlayerPrefs.RetryIfDue(realNow);
    }

    protected abstract void Draw(RenderList list);

    /// <summary>Whether the host draws every frame (and so has its render list built before the frame ends).</summary>
    protected virtual bool DrawsFrames => true;

    /// <summary>The host takes over the program: with or without a window, no quit request pending.</summary>
    protected static void BeginRun(bool headless)
    {
        Application.IsHeadless = headless;
        Application.ResetState();
    }

    /// <summary>The frame loop starts: from now a quit request (also from Ctrl+C) ends it at the next frame.</summary>
    protected static void LoopStarts() => Application.SetRunning(true);

    /// <summary>The run ends cleanly: the quit handlers, then the preferences store is written.</summary>
    protected static void EndRun()
    {
        try { Application.RunQuitting(); }
        finally { Application.SetRunning(false); }
    }
}

/// <summary>
/// No window, no audio: a fixed frame time and frames as fast as they can run. Tests drive it frame by frame,
/// inject the pointer in content pixels (origin bottom-left) and read what would have been drawn.
/// </summary>
public sealed class HeadlessHost : Host
{
    InputSnapshot input;
    readonly HashSet<Key> keys = new();
    double clock;

    public float FrameTime { get; set; }
    public int FramesRun { get; private set; }
    // Nothing is drawn: a frame costs what its updates cost, and the list is built only for whoever reads it.
    protected override bool DrawsFrames => false;
    /// <summary>
    /// The render list of the last frame (what a window would have shown), built at the first read after a
    /// step from the world as it is then (after the frame's end-of-frame routines and destroys).
    /// </summary>
    public RenderList LastFrame => World.RenderList;
    /// <summary>Totals of what would have been drawn in the last frame.</summary>
    public (int Meshes, int Lines, int Texts, int Sprites, int Instances, int Particles, int UI) DrawCounts
    {
        get
        {
            var list = LastFrame;
            return (list.Meshes.Count, list.Lines.Count, list.Texts.Count, list.Sprites.Count, list.InstanceCount, list.Particles.Count, list.UI.Count);
        }
    }

    /// <param name="fresh">Start an empty world (tests); false keeps the current one.</param>
    public HeadlessHost(float frameTime = 1f / 60f, int width = 540, int height = 960, bool fresh = true)
    {
        if (fresh) World.Reset();
        FrameTime = frameTime;
        Screen.Width = width; Screen.Height = height;
        BeginRun(headless: true);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            input.KeysDown = keys.Count == 0 ? null : new HashSet<Key>(keys);
            clock += FrameTime;
            RunFrame(FrameTime, clock, input);
            // No picture is taken here: what the frame showed beside it was written in the frame, once.
            Screen.CaptureRequest = null;
            FramesRun++;
            input.Scroll = Vector2.Zero;
            input.PointerCancel = false;
            input.PointerTapped = false;
            input.KeysTapped = null;
            input.TextTyped = null;
            input.SecondaryPressed = false;
        }
    }

    /// <summary>Runs frames until the condition holds or the limit is reached; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames until Application.Quit or the frame limit; returns the exit code.</summary>
    public int Run(int maxFrames)
    {
        LoopStarts();
        for (int i = 0; i < maxFrames && !Application.QuitRequested; i++) Step();
        EndRun();
        return Application.ExitCode;
    }

    public void PointerDown(float x, float y) { input.PointerDown = true; input.PointerPosition = new Vector2(x, y); }
    public void PointerMove(float x, float y) => input.PointerPosition = new Vector2(x, y);
    public void PointerUp() => input.PointerDown = false;
    public void PointerUp(float x, float y) { input.PointerPosition = new Vector2(x, y); input.PointerDown = false; }
    /// <summary>The press ends without a release (the window lost the pointer).</summary>
    public void PointerCancel() { input.PointerCancel = true; input.PointerDown = false; }
    public void Scroll(float dy) => input.Scroll = new Vector2(0, dy);
    public void KeyDown(Key k) => keys.Add(k);
    public void KeyUp(Key k) => keys.Remove(k);
    public void Type(string text) => input.TextTyped = text;

    /// <summary>A press and release at one point that both fall before the next frame (a quick tap).</summary>
    public void Click(float x, float y) { input.PointerPosition = new Vector2(x, y); input.PointerDown = false; input.PointerTapped = true; }

    /// <summary>A press of the secondary (right) button at a point, seen in the next frame.</summary>
    public void RightClick(float x, float y) { input.PointerPosition = new Vector2(x, y); input.SecondaryPressed = true; }

    /// <summary>The right (1) or middle (2) button held at a point, or let go.</summary>
    public void OtherButton(int button, bool held, float x, float y)
    {
        input.PointerPosition = new Vector2(x, y);
        if (button == 1) { input.SecondaryPressed |= held && !input.SecondaryDown; input.SecondaryDown = held; }
        else input.MiddleDown = held;
    }

    /// <summary>A key pressed and released before the next frame.</summary>
    public void KeyTap(Key k) => (input.KeysTapped ??= new()).Add(k);

    /// <summary>A press and release at one point over two frames.</summary>
    public void Tap(float x, float y) { PointerDown(x, y); Step(); PointerUp(x, y); Step(); }

    protected override void Draw(RenderList list) { }
}
