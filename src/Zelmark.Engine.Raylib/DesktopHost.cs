using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// The game in a window: a portrait, resizable window whose content is kept at 9:16 with black bars, 60 frames
/// per second, F11 for full screen. The close button quits cleanly (quit handlers, then the preferences store).
/// </summary>
public sealed class DesktopHost : Host, IDisposable
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const string Title = "Zelmark";

    readonly RaylibRenderer renderer = new();
    readonly KeyPoll keys = new();
    static readonly Func<KeyboardKey, bool> IsKeyDown = k => RL.IsKeyDown(k);
    static readonly Func<int> NextKeyPressed = () => RL.GetKeyPressed();
    bool f11Pressed;
    readonly Stopwatch clock = Stopwatch.StartNew();
    (int X, int Y, int W, int H) content;
    readonly PressTracker press = new();
    bool open;
    string? screenshotPath;
    bool captureThisFrame;
    int lastWindowW, lastWindowH;
    int bannerShown;
    int banner;
    // The picture width the bands were sized for: the picture fitted under them may come out narrower.
    int bannerWidth;

    /// <summary>Opens the window. Throws <see cref="NoDisplayException"/> when there is no display to open it on.</summary>
    public DesktopHost(int width = DefaultWidth, int height = DefaultHeight)
    {
        if (!DisplayCheck.HasDisplay()) throw new NoDisplayException();
        RaylibLog.Install(); // Raylib's warnings go to the log, not to the player's console
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RunMarker.Begin(AppPaths.UserData);
        RaylibLog.OpeningWindow = true;
        try { RL.InitWindow(width, height, Title); }
        finally { RaylibLog.OpeningWindow = false; }
        StartMarks.Mark("window open");
        if (!RL.IsWindowReady())
        {
            RunMarker.End();
            DisplayCheck.Release();
            throw new NoDisplayException("no display: the window could not be opened");
        }
        open = true;
        try
        {
            RL.SetWindowMinSize(180, 320);
            RL.SetExitKey(KeyboardKey.Null); // Esc belongs to the game
            string? noTaps = MouseButtonHook.Install();
            Log.Info(noTaps == null ? "window: quick taps counted" : "window: quick taps not counted (" + noTaps + ")");
            BeginRun(headless: false);
            UpdateContent();
            renderer.Init();
            Graphics.Backend = renderer;
            var audio = RaylibAudio.TryOpen();
            if (audio != null) Engine.Audio.Use(audio);
            else Engine.Audio.UseSilent();
            StartMarks.Mark("window ready");
        }
        catch
        {
            Dispose(); // a managed failure here is no crash: the window closes and the marker goes
            throw;
        }
    }

    void UpdateContent()
    {
        int ww = RL.GetScreenWidth(), wh = RL.GetScreenHeight();
        lastWindowW = ww; lastWindowH = wh;
        content = Letterbox.Fit(ww, wh);
        // The bands that say saving fails or saved data was damaged take the window's top, and the game moves
        // down under them rather than lose its top buttons beneath them.
        bannerShown = RaylibSaveBanner.Showing;
        bannerWidth = content.W;
        banner = RaylibSaveBanner.Height(bannerWidth);
        if (banner > 0 && banner < wh)
        {
            var below = Letterbox.Fit(ww, wh - banner);
            content = (below.X, below.Y + banner, below.W, below.H);
        }
        else banner = 0;
        Screen.Width = content.W;
        Screen.Height = content.H;
        Screen.ContentX = content.X;
        Screen.ContentY = content.Y;
    }

    /// <summary>Runs until the game quits, the window is closed or the frame limit is reached; returns the exit code.</summary>
    /// <param name="frames">Frames to run, or null for no limit.</param>
    /// <param name="screenshot">PNG file written from the last frame (with a frame limit).</param>
    public int Run(int? frames = null, string? screenshot = null)
    {
        screenshotPath = screenshot;
        countedFrames = frames != null;
        LoopStarts();
        for (int frame = 0; frames == null || frame < frames; frame++)
        {
            bool last = frames != null && frame == frames - 1;
            captureThisFrame = screenshotPath != null && last;
            if (!Frame(paced: !last)) break;
            if (frame == 0) StartMarks.Mark("first frame");
        }
        EndRun();
        return Application.ExitCode;
    }

    int target = int.MinValue;
    double lastFrameAt = double.NaN;
    double realNow;
    /// <summary>A run of counted frames (a check, a screenshot): it advances by frames as a scripted one does.</summary>
    bool countedFrames;
    bool closeSeen;

    QualityGovernor governor = new(QualitySetting.Auto, 1.0 / 60);
    readonly int[] framesAt = new int[3];
    int framesRun;

    /// <summary>The player's quality setting (auto by default): auto lowers the quality while frames run late.</summary>
    public QualitySetting Quality
    {
        get => governor.Setting;
        set
        {
            governor = new QualityGovernor(value, 1.0 / 60);
            renderer.Quality = governor.Level;
            Screen.Quality = QualitySettings.Name(value);
        }
    }

    /// <summary>The game's settings changed the quality: follow it from this frame on.</summary>
    void FollowQualityChoice()
    {
        if (Screen.Quality == QualitySettings.Name(governor.Setting)) return;
        if (QualitySettings.Parse(Screen.Quality) is not { } q) return;
        Quality = q;
        Log.Info("quality: " + QualitySettings.Name(q) + " (chosen in the settings)");
    }

    /// <summary>The quality frames are drawn at now.</summary>
    public RenderQuality DrawnQuality => renderer.Quality;

    /// <summary>Frames drawn so far at each quality (High, Medium, Low).</summary>
    public IReadOnlyList<int> FramesAtQuality => framesAt;

    /// <summary>
    /// Let auto follow the frame times in a scripted or counted run too (a benchmark of the game as it plays);
    /// otherwise such a run, which advances by frames and not by the clock, keeps the quality it started with.
    /// </summary>
    public bool AdaptInCountedRuns { get; set; }

    /// <summary>Runs one frame; false when the window was closed or the game asked to quit (nothing ran).</summary>
    public bool Frame() => Frame(paced: true);

    /// <param name="paced">Wait out the rest of the frame's time at the target frame rate (not after a run's last frame).</param>
    bool Frame(bool paced)
    {
        // A close the game takes over (to ask first) is seen once, however long the window reports it.
        if (RL.WindowShouldClose())
        {
            if (!closeSeen) Application.RequestClose();
            closeSeen = true;
        }
        else closeSeen = false;
        if (Application.QuitRequested) return false;
        // The frame rate is kept here rather than by Raylib, so a frame's own time is known without the wait.
        if (target == int.MinValue) RL.SetTargetFPS(0);
        target = Time.TargetFrameRate;
        double now = clock.Elapsed.TotalSeconds;
        // A scripted pointer replays by frame numbers, and a run of counted frames ends on its last one, so
        // both advance by frames: a busy machine then slows the run down instead of changing what the script
        // meets or what the last frame shows.
        bool byFrames = Input.Script != null || countedFrames;
        float dt = double.IsNaN(lastFrameAt) || byFrames ? 1f / 60f : (float)Math.Clamp(now - lastFrameAt, 0, 0.1);
        // The real-time clock the game reads moves by frames too in such a run, so what runs on it (a glow,
        // a cooldown, a wait in real seconds) stands at the same frame however slow the frames are.
        // It starts from nought there, as the scene was built at nought: the start's own length varies with the load.
        realNow = double.IsNaN(lastFrameAt) ? (byFrames ? 0 : now) : realNow + (byFrames ? 1.0 / 60.0 : now - lastFrameAt);
        lastFrameAt = now;
        var input = PollInput();
        HandleWindowKeys();
        FollowQualityChoice();
        RunFrame(dt, realNow, input);
        captureThisFrame = false;
        framesAt[(int)renderer.Quality]++;
        double work = clock.Elapsed.TotalSeconds - now;
        // The first second (programs compiled, pictures and fonts loaded, code warmed) says nothing of the frames to come.
        if (++framesRun > 60 && (AdaptInCountedRuns || (Input.Script == null && !countedFrames)) && governor.Frame(work))
        {
            renderer.Quality = governor.Level;
            Log.Info("quality: " + QualitySettings.Name(governor.Level) + " (frames took " + (governor.LastMean * 1000).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms)");
        }
        if (paced && target > 0) WaitUntil(now + 1.0 / target);
        return true;
    }

    // Sleeps most of the time left, then spins the last moment (a sleep can wake late).
    void WaitUntil(double t)
    {
        double left = t - clock.Elapsed.TotalSeconds;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.001));
        while (clock.Elapsed.TotalSeconds < t) Thread.SpinWait(64);
    }

    /// <summary>Smooth the scene's edges (on by default; the window's multisampling is not available everywhere).</summary>
    public bool AntiAlias { get => renderer.AntiAlias; set => renderer.AntiAlias = value; }

    void HandleWindowKeys()
    {
        bool toggle = f11Pressed || Screen.FullScreen != RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (toggle)
        {
            RL.ToggleBorderlessWindowed();
            Screen.FullScreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        }
    }

    InputSnapshot PollInput()
    {
        var s = new InputSnapshot();
        bool resized = RL.IsWindowResized() || RL.GetScreenWidth() != lastWindowW || RL.GetScreenHeight() != lastWindowH;
        if (resized || bannerShown != RaylibSaveBanner.Showing) UpdateContent();

        var m = RL.GetMousePosition();
        bool mouse = RL.IsMouseButtonDown(MouseButton.Left);
        // A touch screen's first finger stands in for the mouse when the mouse is not pressed.
        bool touch = !mouse && RL.GetTouchPointCount() > 0;
        if (touch) m = RL.GetTouchPosition(0);
        s.PointerIsTouch = touch;
        s.PointerPosition = PressTracker.ToContent(m, content);
        // A press ends cleanly when the window loses it: the pointer left, the window was resized or lost focus.
        bool tapped = MouseButtonHook.TakePresses() > 0 && !mouse && !touch;
        press.Update(ref s, mouse || touch, resized || !RL.IsCursorOnScreen() || !RL.IsWindowFocused(), tapped);
        s.Scroll = RL.GetMouseWheelMoveV();
        s.SecondaryPressed = RL.IsMouseButtonPressed(MouseButton.Right);
        s.SecondaryDown = RL.IsMouseButtonDown(MouseButton.Right);
        s.MiddleDown = RL.IsMouseButtonDown(MouseButton.Middle);

        keys.Poll(IsKeyDown, NextKeyPressed);
        f11Pressed = keys.F11Pressed;
        // Input copies the sets at the start of the frame, so one set of each serves every frame.
        s.KeysDown = keys.Down.Count == 0 ? null : keys.Down;
        s.KeysTapped = keys.Tapped.Count == 0 ? null : keys.Tapped;
        s.KeysHeldWithPress = keys.HeldWithPress.Count == 0 ? null : keys.HeldWithPress;

        System.Text.StringBuilder? typed = null;
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            (typed ??= new()).Append(char.ConvertFromUtf32(c));
        s.TextTyped = typed?.ToString();
        return s;
    }

    protected override void Draw(RenderList list)
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        renderer.DrawFrame(list, content, RL.GetScreenWidth(), RL.GetScreenHeight());
        RaylibUi.Draw(list, content.X, content.Y);
        if (banner > 0) RaylibSaveBanner.Draw(RL.GetScreenWidth(), banner, bannerWidth);
        Rlgl.DrawRenderBatchActive();
        if (captureThisFrame && screenshotPath != null) SaveScreenshot(screenshotPath);
        if (Screen.CaptureRequest is { } asked)
        {
            Screen.CaptureRequest = null;
            SaveScreenshot(asked);
        }
        RL.EndDrawing();
    }

    static void SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(img, path)) Log.Error("screenshot not written: " + path);
        }
        finally { RL.UnloadImage(img); }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        try
        {
            Graphics.Backend = null;
            MouseButtonHook.Forget();
            Engine.Audio.Use(new SilentAudioBackend());
            // The window closes below, and its GL context with every GPU object in it.
            renderer.Close(gl: false);
            RaylibFonts.UnloadAll(gl: false);
        }
        finally
        {
            RL.CloseWindow();
            // The display check's connection stays for the rest of the process (a later window reuses it):
            // closing it waits on a round trip to the X server, and the end of the process closes it anyway.
            RunMarker.End();
        }
    }
}
