using PixelSiege.Engine.Controls;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Framework;

/// <summary>
/// The application component of the start-up scene: sets the process up once, keeps its object (and the
/// sound player on it) alive for the whole run, and quits when the back key is released.
/// </summary>
public class VelaApplication : Behaviour
{
    /// <summary>Error logged when a second application component wakes.</summary>
    public const string SecondInstanceError = "_LibraryKiln_: There can be only one instance for VelaApplication.";

    static VelaApplication() => StaticState.Register(static () =>
    {
        AppInstance = null;
        onApplicationDidEnterBackground = null;
        onApplicationWillEnterForeground = null;
    });

    /// <summary>The registered application component; null until one has woken.</summary>
    public static VelaApplication? AppInstance { get; private set; }

    public static event Action? onApplicationDidEnterBackground;

    public static event Action? onApplicationWillEnterForeground;

    public static void SubscribeDidEnterBackground(Action callback) => onApplicationDidEnterBackground += callback;

    public static void UnsubscribeDidEnterBackground(Action callback) => onApplicationDidEnterBackground -= callback;

    public static void SubscribeWillEnterForeground(Action callback) => onApplicationWillEnterForeground += callback;

    public static void UnsubscribeWillEnterForeground(Action callback) => onApplicationWillEnterForeground -= callback;

    protected override void Awake()
    {
        gameObject.name = "_LibraryKiln_";
        SuperOnAwake();
    }

    protected override void Start() => SuperOnStart();

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.Escape)) QuitGame();
        SuperLateUpdate();
    }

    /// <summary>Registers this component, unless another one already is; subclasses check <see cref="AppInstance"/> after calling it.</summary>
    public virtual void SuperOnAwake()
    {
        if (AppInstance is not null)
        {
            Log.Error(SecondInstanceError);
            return;
        }
        Application.targetFrameRate = 60;
        AppInstance = this;
        gameObject.AddComponent<VelaSound2D>();
        SceneManager.DontDestroyOnLoad(gameObject);
    }

    public virtual void SuperOnStart() => OnApplicationStart();

    public virtual void SuperLateUpdate() { }

    public virtual void ApplicationDidEnterBackground() => onApplicationDidEnterBackground?.Invoke();

    public virtual void ApplicationWillEnterForeground() => onApplicationWillEnterForeground?.Invoke();

    public virtual void OnApplicationStart() { }

    public void QuitGame() => Application.Quit();
}
