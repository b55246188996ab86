using System.Collections;
using PlanetTurf.Platform.Runtime;
using PlanetTurf.Platform.Storage;

namespace PlanetTurf.Progression;

/// <summary>
/// The mission counters and their listeners for the whole run. A counter has a persistent value in the
/// preference store and may have a temporary one in memory, which reads take first. Writing a counter
/// re-checks the missions that listen to it; the store is written at the end of a frame that changed it.
/// </summary>
public class AchievementManager : Component
{
    private readonly List<Achievement> _achievements = [];
    private readonly Dictionary<AchievementKeys, List<Achievement>> _eventDictionary = [];
    private readonly Dictionary<AchievementKeys, int> _temporaryDataStore = [];
    private bool _isDirty;

    /// <summary>The run's manager of the current world.</summary>
    public static AchievementManager? Instance => World.CurrentOrNull?.Local<AchievementManager>();

    public IReadOnlyDictionary<AchievementKeys, int> TemporaryDataStore => _temporaryDataStore;

    public IReadOnlyList<Achievement> Achievements => _achievements;

    public bool IsDirty => _isDirty;

    /// <summary>
    /// Creates the run's manager with its missions as child objects (built by <paramref name="buildMissions"/>),
    /// or returns the one that exists.
    /// </summary>
    public static AchievementManager Create(World world, Action<Transform> buildMissions)
    {
        if (world.Local<AchievementManager>() is { } existing && existing)
        {
            return existing;
        }

        var obj = new SceneObject(world, "AchievementManager");
        buildMissions(obj.Transform);
        return obj.AddComponent<AchievementManager>();
    }

    protected override void Awake()
    {
        if (World.Local<AchievementManager>() is { } existing && existing && existing != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        World.SetLocal(this);
        SceneObject.DontDestroyOnLoad();
        SceneObject.GetComponentsInChildren(_achievements, true);
    }

    protected override void Start() => StartRoutine(FlushAtEndOfFrames());

    protected override void OnDestroy()
    {
        World.ClearLocal(this);
    }

    public void StartListening(AchievementKeys key, Achievement achievement)
    {
        if (!_eventDictionary.TryGetValue(key, out var list))
        {
            list = [];
            _eventDictionary[key] = list;
        }

        list.Add(achievement);
    }

    public void StopListening(AchievementKeys key, Achievement achievement)
    {
        if (_eventDictionary.TryGetValue(key, out var list))
        {
            list.Remove(achievement);
        }
    }

    public void TriggerEvent(AchievementKeys key)
    {
        if (!_eventDictionary.TryGetValue(key, out var list))
        {
            return;
        }

        // a validation may unlock a skin whose popup code touches the listeners: walk a copy
        foreach (var achievement in list.ToArray())
        {
            achievement.CheckValidation();
        }
    }

    public int GetData(AchievementKeys key) => _temporaryDataStore.TryGetValue(key, out var value) ? value : GetPersistentInt(key);

    public void SetTemporaryData(AchievementKeys key, int value)
    {
        _temporaryDataStore[key] = value;
        TriggerEvent(key);
    }

    public void IncrementTemporaryData(AchievementKeys key, int amount)
    {
        _temporaryDataStore[key] = _temporaryDataStore.TryGetValue(key, out var value) ? value + amount : amount;
        TriggerEvent(key);
    }

    public void DeleteTemporaryData(AchievementKeys key) => _temporaryDataStore.Remove(key);

    public void ResetTemporaryData() => _temporaryDataStore.Clear();

    public void SetBestPersistentData(AchievementKeys key, int value)
    {
        if (value <= GetPersistentInt(key))
        {
            return;
        }

        SetPersistentInt(key, value);
        TriggerEvent(key);
    }

    public void SetPersistentData(AchievementKeys key, int value)
    {
        SetPersistentInt(key, value);
        TriggerEvent(key);
    }

    public void IncrementPersistentData(AchievementKeys key, int amount)
    {
        SetPersistentInt(key, unchecked(GetPersistentInt(key) + amount));
        TriggerEvent(key);
    }

    public void DeletePersistentData(AchievementKeys key)
    {
        PreferenceStore.Shared.DeleteKey(key.ToString());
        SetDirty();
    }

    /// <summary>The stored value; 0 when the key is absent or holds something other than a whole number.</summary>
    public virtual int GetPersistentInt(AchievementKeys key) => PreferenceStore.Shared.GetInt(key.ToString(), 0);

    public virtual void SetPersistentInt(AchievementKeys key, int value)
    {
        PreferenceStore.Shared.SetInt(key.ToString(), value);
        SetDirty();
    }

    public void SetDirty() => _isDirty = true;

    public Achievement? GetAchievementForSkin(string? skinId)
    {
        foreach (var achievement in _achievements)
        {
            if (achievement && achievement.unlockableSkinId == skinId)
            {
                return achievement;
            }
        }

        return null;
    }

    /// <summary>Writes the store when something changed since the last write.</summary>
    public void FlushIfDirty()
    {
        if (!_isDirty)
        {
            return;
        }

        _isDirty = false;
        Save.Flush();
    }

    private IEnumerator FlushAtEndOfFrames()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            FlushIfDirty();
        }
    }
}
