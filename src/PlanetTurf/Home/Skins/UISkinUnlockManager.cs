/*
 * Routes a newly unlocked skin to the right display for the active scene: the notice queue in a
 * match, the popup queue at home, and nothing in other scenes. Create builds the manager with both
 * displays and hooks it into SkinManager, which then calls OnUnlockSkin. Displays show one skin at
 * a time, and each is handed its own Show method as close callback, so closing one brings up the
 * next until the queue is empty.
 */
using PlanetTurf.Match;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.UI;
using PlanetTurf.Progression;

namespace PlanetTurf.Home.Skins;

/// <summary>
/// Announces skins unlocked away from the skin panel: a notice during a match, a popup at home. Lives for
/// the whole run and keeps its queues across scenes; arriving home closes a notice still on screen.
/// </summary>
public sealed class UISkinUnlockManager : Component
{
    private readonly List<string> _notificationQueue = [];
    private readonly List<string> _popupQueue = [];

    public static UISkinUnlockManager? Instance => World.CurrentOrNull?.Local<UISkinUnlockManager>();

    /// <summary>
    /// Set by Create right after AddComponent, so neither display is available yet while Awake
    /// runs.
    /// </summary>
    public UISkinUnlockNotification Notification { get; private set; } = null!;

    public UISkinUnlockPopup Popup { get; private set; } = null!;

    public IReadOnlyList<string> NotificationQueue => _notificationQueue;

    public static UISkinUnlockManager Create(World world, SkinManager skins)
    {
        if (world.Local<UISkinUnlockManager>() is { } existing && existing)
        {
            return existing;
        }

        var obj = new SceneObject(world, "UISkinUnlockManager");
        var manager = obj.AddComponent<UISkinUnlockManager>();
        var canvas = Ui.Canvas("UISkinUnlockCanvas", 55);
        // The canvas is a separate scene object, so it needs its own call to survive scene
        // changes; Awake covers just the manager's object.
        canvas.SceneObject.DontDestroyOnLoad();
        manager.Notification = canvas.SceneObject.AddComponent<UISkinUnlockNotification>();
        manager.Notification.Build(canvas.Transform);
        manager.Popup = canvas.SceneObject.AddComponent<UISkinUnlockPopup>();
        manager.Popup.Build(canvas.Transform);
        skins.MatchUnlockNotice = manager.OnUnlockSkin;
        // Evaluated when asked, not now: home counts as shown once its scene is active and a live
        // HomeManager exists.
        skins.IsHomeScreenShown = () => world.Scenes.ActiveScene == HomeScene.SceneName && HomeManager.Instance is { } home && home;
        return manager;
    }

    protected override void Awake()
    {
        // A second manager removes itself before it registers or subscribes, so scene loads are
        // not handled twice.
        if (World.Local<UISkinUnlockManager>() is { } existing && existing && existing != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        World.SetLocal(this);
        SceneObject.DontDestroyOnLoad();
        World.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        // A duplicate being destroyed must not clear the slot that belongs to the registered
        // manager.
        if (ReferenceEquals(Instance, this))
        {
            World.SetLocal<UISkinUnlockManager>(null);
        }
    }

    public void OnUnlockSkin(string skinId)
    {
        var scene = World.Scenes.ActiveScene;
        if (scene == MatchScene.SceneName)
        {
            _notificationQueue.Add(skinId);
            ShowNotification();
        }
        else if (scene == HomeScene.SceneName)
        {
            _popupQueue.Add(skinId);
            ShowPopup();
        }
    }

    public void ShowNotification()
    {
        // Does nothing while a notice is up; the id stays queued and is taken when that notice's
        // close callback calls this method again.
        if (_notificationQueue.Count == 0 || Notification.IsShown)
        {
            return;
        }

        var id = _notificationQueue[0];
        _notificationQueue.RemoveAt(0);
        if (SkinManager.Instance?.GetSkin(id) is { } skin)
        {
            Notification.SetIcon(skin);
        }

        Notification.SetCondition(DescriptionFor(id));
        Notification.ShowNotification(ShowNotification);
    }

    public void ShowPopup()
    {
        // Popup.IsShown stays true until the closing animation has ended, so a skin unlocked
        // during it waits in the queue.
        if (_popupQueue.Count == 0 || Popup.IsShown)
        {
            return;
        }

        var id = _popupQueue[0];
        _popupQueue.RemoveAt(0);
        if (SkinManager.Instance?.GetSkin(id) is { } skin)
        {
            Popup.SetIcon(skin);
        }

        Popup.OpenPopup(ShowPopup);
    }

    /// <summary>The mission text of a skin, or the fallback when no mission unlocks it.</summary>
    public static string DescriptionFor(string? skinId) =>
        AchievementManager.Instance?.GetAchievementForSkin(skinId) is { } mission ? mission.GetDescription() : Content.Texts.Localization.Get("_MISSING_ACHIEVEMENT");

    private void OnSceneLoaded(string scene)
    {
        if (scene != HomeScene.SceneName)
        {
            return;
        }

        // Popups still queued from an earlier visit start here. The notice is force-closed because
        // a normal close would call back and show the next one at home; the remaining ids wait for
        // the next unlock in a match.
        ShowPopup();
        if (Notification.IsShown)
        {
            Notification.ForceClose();
        }
    }
}
