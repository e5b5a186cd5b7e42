using PixelSiege.Engine.Audio;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Controls;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tweens;

namespace PixelSiege.Engine.Hosting;

/// <summary>
/// Owns the frame loop and everything it drives. One <see cref="Frame"/>: input → fixed steps (physics-step
/// hooks, the physics step and its contact messages) → pending first frames → UI events (layout for a new
/// window size, pointer presses and clicks) → frame ticks → coroutines → tweens → late ticks → audio →
/// deferred destroys and scene loads. Window hosts draw after it.
/// </summary>
public class GameHost
{
    private const int MaxFixedStepsPerFrame = 5;
    private float fixedAccumulator;
    private string? pendingScene;
    private Storage.KeyValueStore? store;

    // The ambient host, per thread so tests on parallel threads each drive their own. The engine reaches a host
    // through the object or component it works on; the ambient one is left for what has none: the static facades
    // of game code (Time, Input, Resources, SceneManager, Tweens.Current, PhysicsWorld.Current, ...), an object
    // made by `new GameObject()`, which joins the scene of the host running the code, and a copy of a template
    // read outside any host.
    [ThreadStatic]
    private static GameHost? current;

    /// <summary>The host whose frame loop runs on this thread (the last one created or stepped).</summary>
    public static GameHost? Current => current;

    /// <summary>Creates a host and makes it current; static game state is reset.</summary>
    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        current = this;
        StaticState.ResetAll();
        Options = options;
        Clock = new GameClock();
        Random = new RandomService(options.Seed);
        Coroutines = new CoroutineScheduler(Clock);
        Lifecycle = new LifecycleManager(Coroutines);
        Content = new ContentStore(options.ContentRoot) { Host = this };
        Audio = new AudioSystem(new SilentAudioBackend());
        Tweens = new TweenSystem();
        Physics = new Physics.PhysicsWorld();
        Language = options.Language ?? DetectLanguage();
        Notices = new Notices(options.NoticeWriter ?? Console.Error);
    }

    /// <summary>Options the host was made with.</summary>
    public HostOptions Options { get; }

    /// <summary>The one clock.</summary>
    public GameClock Clock { get; }

    /// <summary>The one seeded random service.</summary>
    public RandomService Random { get; }

    /// <summary>Running coroutines and delayed calls.</summary>
    public CoroutineScheduler Coroutines { get; }

    /// <summary>Keys and pointer of the current frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>Canvases, UI raycasts and pointer events.</summary>
    public UI.EventSystem EventSystem { get; } = new();

    /// <summary>Loaded scene roots.</summary>
    public SceneRegistry Scenes { get; } = new();

    /// <summary>Resources by path.</summary>
    public ContentStore Content { get; }

    /// <summary>The audio model.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Physics, stepped at the fixed step.</summary>
    public Physics.PhysicsWorld Physics { get; }

    /// <summary>Tweens, advanced once per frame after coroutines.</summary>
    public TweenSystem Tweens { get; }

    /// <summary>Lines for the player about problems that did not stop play.</summary>
    public Notices Notices { get; }

    /// <summary>
    /// The player's key-value store (null until the program or a test opens one); the host does not own it, but says
    /// the store's problems through <see cref="Notices"/>.
    /// </summary>
    public Storage.KeyValueStore? Store
    {
        get => store;
        set
        {
            if (store is not null) store.Problem -= Notices.Say;
            store = value;
            if (store is not null) store.Problem += Notices.Say;
        }
    }

    internal LifecycleManager Lifecycle { get; }

    /// <summary>True while fixed steps run.</summary>
    public bool InFixedStep { get; private set; }

    /// <summary>Frame rate a window host aims for.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The device language.</summary>
    public SystemLanguage Language { get; set; }

    /// <summary>True once something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether the application is paused (in the background). While paused a frame runs nothing.</summary>
    public bool Paused { get; private set; }

    /// <summary>
    /// Game time stands still while a screen over the game asks for it (the settings): a frame then runs only the
    /// first frames of new behaviours, the UI's pointer input, the updates of behaviours marked
    /// <see cref="RunsWhileGameTimeStoppedAttribute"/>, deferred destroys, scene loads and the sound backend, so the
    /// screen answers and the music goes on. Behaviours are not told, unlike <see cref="Paused"/>.
    /// </summary>
    public bool GameTimeStopped { get; set; }

    /// <summary>
    /// Keep playing while the window is minimised or has lost the focus (a player setting). A window host reads
    /// it; a headless host never pauses.
    /// </summary>
    public bool RunInBackground { get; set; }

    /// <summary>Replaces the audio backend (the window host installs a real one).</summary>
    public void SetAudioBackend(IAudioBackend backend) => Audio.Backend = backend;

    /// <summary>Asks the frame loop to end after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>True once <see cref="Quit"/> has run.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>
    /// Ends the run: tells every active behaviour that the application quits (once, whatever the number of
    /// calls), so that they can settle what they owe the save before it is closed.
    /// </summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        QuitRequested = true;
        var previous = current;
        current = this;
        try
        {
            Lifecycle.BroadcastQuit(Scenes.Roots.ToArray());
        }
        finally
        {
            current = previous;
        }
    }

    /// <summary>Loads the scene at <paramref name="path"/> now, in place of the loaded one.</summary>
    public void LoadScene(string path)
    {
        var roots = ObjectTreeIO.LoadScene(Content, path);
        UnloadScene();
        Scenes.ActiveScenePath = path;
        foreach (var root in roots) Spawn(root, null, false);
    }

    internal void RequestSceneLoad(string path) => pendingScene = path;

    /// <summary>
    /// Pauses or resumes the application: game time, physics, tweens, coroutines and sound stop while paused, and
    /// behaviours hear <see cref="Behaviour.OnApplicationPause"/> on each change.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        Audio.SetPaused(paused);
        Lifecycle.BroadcastPause(Scenes.Roots.ToArray(), paused);
    }

    /// <summary>A copy of a live object or a template, put into this host's scene (see <see cref="GameObject.Instantiate(GameObject, Transform?, bool)"/>).</summary>
    internal GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays,
        (System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)? place = null)
    {
        var copy = ObjectTreeIO.Clone(original);
        var from = original.transform;
        // A copy of a child starts where the original is in the world, unless it is placed by local values.
        if (from.parent is not null && (parent is null || worldPositionStays))
            copy.transform.PlaceInWorld(from.position, from.rotation, from.lossyScale);
        Spawn(copy, parent, worldPositionStays, place);
        return copy;
    }

    /// <summary>
    /// Puts a detached tree into the scene (under <paramref name="parent"/>, or at the root) and wakes it;
    /// <paramref name="place"/> (world) is set before anything in it wakes.
    /// </summary>
    private void Spawn(GameObject root, Transform? parent, bool worldPositionStays,
        (System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)? place = null)
    {
        root.JoinHost(this, live: true);
        var t = root.transform;
        if (parent is null)
        {
            Scenes.AddRoot(root);
            UI.RectTransform.LayoutSubtree(t);
        }
        else
        {
            // A detached tree's locals are its world placement; keeping it means converting them to the parent.
            var (pos, rot, scale) = (t.localPosition, t.localRotation, t.localScale);
            parent.AttachChildDetached(t);
            UI.RectTransform.LayoutSubtree(t);
            if (worldPositionStays) t.PlaceInWorld(pos, rot, scale);
        }
        if (place is var (position, rotation)) root.transform.SetPositionAndRotation(position, rotation);
        Lifecycle.HierarchyChanged(root);
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds (nothing while <see cref="Paused"/>).</summary>
    public void Frame(float dt)
    {
        current = this;
        if (Paused) return;
        if (GameTimeStopped)
        {
            StartsEventsAndUpdates(stopped: true);
            End(FramePhase.Updates);
            EndFrame(0);
            return;
        }
        Clock.DeltaTime = dt;
        Clock.Time += dt;
        Clock.FrameCount++;

        fixedAccumulator += dt;
        int steps = 0;
        var fixedDt = Clock.FixedDeltaTime;
        while (fixedAccumulator >= fixedDt - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            InFixedStep = true;
            Begin(FramePhase.FixedUpdates);
            Lifecycle.RunFixedUpdates();
            Next(FramePhase.FixedUpdates, FramePhase.PhysicsStep);
            Physics.Step(fixedDt);
            End(FramePhase.PhysicsStep);
            InFixedStep = false;
            fixedAccumulator -= fixedDt;
            steps++;
        }
        // After a long stall, drop the backlog instead of spiralling.
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator > fixedDt) fixedAccumulator = 0;

        StartsEventsAndUpdates(stopped: false);
        Next(FramePhase.Updates, FramePhase.Coroutines);
        Coroutines.Step();
        Next(FramePhase.Coroutines, FramePhase.Tweens);
        Tweens.Step(dt);
        Next(FramePhase.Tweens, FramePhase.LateUpdates);
        Lifecycle.RunLateUpdates();
        End(FramePhase.LateUpdates);
        EndFrame(dt);
    }

    // One order for both frames: while game time stands still only the marked behaviours' updates run.
    private void StartsEventsAndUpdates(bool stopped)
    {
        Begin(FramePhase.Starts);
        Lifecycle.RunStarts();
        Next(FramePhase.Starts, FramePhase.UiEvents);
        EventSystem.Process(Input);
        Next(FramePhase.UiEvents, FramePhase.Updates);
        if (stopped) Lifecycle.RunUpdatesWhileStopped();
        else Lifecycle.RunUpdates();
    }

    private void EndFrame(float dt)
    {
        Begin(FramePhase.Audio);
        Audio.Step(dt);
        Next(FramePhase.Audio, FramePhase.Destroys);
        Lifecycle.RunDestroys(Scenes);
        if (pendingScene is { } scene)
        {
            pendingScene = null;
            LoadScene(scene);
        }
        End(FramePhase.Destroys);
        Input.EndFrame();
    }

    /// <summary>
    /// Told the start and end of each phase of every frame, for a bench to time them; null (in play) costs a test
    /// of this field a phase. A window host also reports its input and drawing.
    /// </summary>
    public IFramePhaseObserver? PhaseObserver { get; set; }

    internal void Begin(FramePhase phase) => PhaseObserver?.PhaseStarted(phase);

    internal void End(FramePhase phase) => PhaseObserver?.PhaseEnded(phase);

    private void Next(FramePhase ended, FramePhase started)
    {
        if (PhaseObserver is not { } observer) return;
        observer.PhaseEnded(ended);
        observer.PhaseStarted(started);
    }

    private void UnloadScene()
    {
        foreach (var root in Scenes.Roots.ToArray())
        {
            if (!root.KeepOnLoad) Lifecycle.DestroyNow(root, Scenes);
        }
    }

    private static SystemLanguage DetectLanguage()
    {
        var lang = Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } a ? a
            : Environment.GetEnvironmentVariable("LANG") ?? "";
        return LanguageCodes.FromLocale(lang);
    }
}
