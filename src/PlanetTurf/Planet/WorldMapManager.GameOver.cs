using System.Numerics;
using PlanetTurf.Match;
using PlanetTurf.Platform.Mathx;
using PlanetTurf.Platform.Rendering;
using PlanetTurf.Platform.Runtime;

namespace PlanetTurf.Planet;

public sealed partial class WorldMapManager
{
    /// <summary>
    /// Steps from a request of the game-over meshes to the first hand-over that may take them; that
    /// hand-over waits for a late thread, so the end of a match never depends on the thread's timing.
    /// </summary>
    public const int GameOverMeshDelaySteps = 0;

    private readonly Queue<GameOverMeshJob> _meshJobs = new();

    private static Character? MainPlayer => SpawnManager.Instance?.MainPlayer;

    /// <summary>Prepares the meshes to store and hands them to <see cref="GameOverCallback"/>.</summary>
    public void CalculateFinishMeshes(float score)
    {
        var body = CurrentPlanet;
        if (score >= 1f && body is not null)
        {
            GameOverCallback?.Invoke([new MeshData((Vector3[])body.vertices100Percent.Clone(), (Vector3[])body.normals100Percent.Clone(), (int[])body.triangles100Percent.Clone())]);
            return;
        }

        RequestMeshDatas(OnMeshDatasReceived);
    }

    private void RequestMeshDatas(Action<MeshDatas> callback)
    {
        var body = CurrentPlanet;
        var planetSize = body?.planetSize ?? 100f;
        var d = planetSize / (Constants.HomeZoneDisplacement * (CurrentIsSatellite ? Constants.HomeSatelliteSize : 1f));
        var list = new List<MeshCalculate>();
        var zones = MainPlayer?.Mirror?.Zones;
        if (zones is not null)
        {
            foreach (var zone in zones)
            {
                if (zone is null || !zone || !zone3D.TryGetValue(zone, out var mesh) || !mesh)
                {
                    continue;
                }

                list.Add(new MeshCalculate { MeshData = Copy(mesh.body_msh), isTopMesh = true });
                list.Add(new MeshCalculate { MeshData = Copy(mesh.side_msh), isTopMesh = false });
            }
        }

        var k = d - Constants.ZoneDisplacement;
        var job = new GameOverMeshJob(World.Clock.FrameCount + GameOverMeshDelaySteps);
        _meshJobs.Enqueue(job);
        var thread = new Thread(() => MeshDataThread(list, k, callback, job)) { IsBackground = true, Name = "Game-over meshes" };
        thread.Start();
    }

    private static MeshData Copy(Mesh? mesh) => mesh is null
        ? new MeshData()
        : new MeshData((Vector3[])mesh.Vertices.Clone(), (Vector3[])mesh.Normals.Clone(), (int[])mesh.Triangles.Clone());

    /// <summary>Background: lifts the copies to the home screen's displacement, then queues them for the main thread.</summary>
    private static void MeshDataThread(List<MeshCalculate> list, float k, Action<MeshDatas> callback, GameOverMeshJob job)
    {
        foreach (var item in list)
        {
            var v = item.MeshData.vertices;
            if (item.isTopMesh)
            {
                var n = item.MeshData.normals;
                for (var i = 0; i < v.Length && i < n.Length; i++)
                {
                    v[i] += n[i] * k;
                }

                continue;
            }

            for (var q = 0; q + 5 < v.Length; q += 6)
            {
                var e = MathUtil.NormalizeSafe(v[q + 1] - v[q]);
                v[q + 1] += e * k;
                v[q + 3] += e * k;
                var f = MathUtil.NormalizeSafe(v[q + 4] - v[q + 5]);
                v[q + 4] += f * k;
            }
        }

        job.Info = new MeshThreadInfo { callback = callback, parameter = new MeshDatas { MeshCalculates = list } };
        job.Done.Set();
    }

    /// <summary>Queues the results due at this step, in request order, waiting for a thread that is late.</summary>
    private void ReleaseDueMeshJobs()
    {
        var now = World.Clock.FrameCount;
        while (_meshJobs.TryPeek(out var job) && job.Due <= now)
        {
            job.Done.Wait();
            _meshJobs.Dequeue();
            job.Done.Dispose();
            lock (meshThreadInfoQueue)
            {
                meshThreadInfoQueue.Enqueue(job.Info);
            }
        }
    }

    /// <summary>Main thread, every frame: hands over about half of what is waiting (rounded up).</summary>
    public void HandOverMeshThreadResults()
    {
        ReleaseDueMeshJobs();
        int waiting;
        lock (meshThreadInfoQueue)
        {
            waiting = meshThreadInfoQueue.Count;
        }

        if (waiting == 0)
        {
            return;
        }

        for (var counter = 0; ; counter++)
        {
            MeshThreadInfo info;
            lock (meshThreadInfoQueue)
            {
                // the bound is the current queue length, which shrinks as entries are taken
                if (counter >= meshThreadInfoQueue.Count)
                {
                    break;
                }

                info = meshThreadInfoQueue.Dequeue();
            }

            info.callback(info.parameter);
        }
    }

    /// <summary>How many background results wait for the main thread (computing, or due at a later step).</summary>
    public int PendingMeshResults
    {
        get
        {
            lock (meshThreadInfoQueue)
            {
                return meshThreadInfoQueue.Count + _meshJobs.Count;
            }
        }
    }

    /// <summary>One game-over request: filled by its thread, handed over at <see cref="Due"/>.</summary>
    private sealed class GameOverMeshJob(long due)
    {
        public long Due { get; } = due;

        public ManualResetEventSlim Done { get; } = new();

        public MeshThreadInfo Info { get; set; }
    }

    private void OnMeshDatasReceived(MeshDatas datas)
    {
        var result = new List<MeshData>(datas.MeshCalculates?.Count ?? 0);
        foreach (var c in datas.MeshCalculates ?? [])
        {
            result.Add(c.MeshData);
        }

        GameOverCallback?.Invoke(result);
    }

    /// <summary>After a 100 % win: one full-planet slab in the human player's colour replaces its meshes.</summary>
    public void Generate100PercentZone()
    {
        var player = MainPlayer;
        var body = CurrentPlanet;
        if (player is null || body is null)
        {
            return;
        }

        player.OnDestroyCallback?.Invoke();
        foreach (var (zone, mesh) in zone3D.ToArray())
        {
            if (zone.Owner == player && mesh)
            {
                mesh.DestroyZoneImmediate();
            }
        }

        var obj = new SceneObject("EndZone") { Layer = Layers.NameToLayer("AllCameras") };
        var renderer = obj.AddComponent<MeshRenderer>();
        var mesh100 = CustomPool.GetOrCreate().GetMesh();
        mesh100.Vertices = (Vector3[])body.vertices100Percent.Clone();
        mesh100.Normals = (Vector3[])body.normals100Percent.Clone();
        mesh100.Triangles = (int[])body.triangles100Percent.Clone();
        renderer.Mesh = mesh100;
        renderer.CastShadows = true;
        var material = new Material(Zone3D.TopShader);
        material.SetColor("_Color", player.ColorItem?.ZoneColor ?? Color.White);
        material.SetColor("_ShadowColor", ColorUtils.GetShadowColor(player.ColorItem?.ZoneColor ?? Color.White, Constants.ZoneShadow));
        material.SetFloat("_hight", 0f);
        material.SetFloat("_lerp", 1f);
        renderer.Material = material;
        _endZoneRenderer = renderer;
    }

    /// <summary>Moves the human player's meshes (and their walls) to a display layer.</summary>
    public void SetMainPlayerZoneLayer(int layer)
    {
        Territory.SkinZoneECS.Instance?.SetSkinZoneLayer(layer);
        var player = MainPlayer;
        foreach (var (zone, mesh) in zone3D)
        {
            if (zone.Owner != player || !mesh)
            {
                continue;
            }

            mesh.SceneObject.Layer = layer;
            if (mesh.Transform.ChildCount > 0)
            {
                mesh.Transform.GetChild(0).SceneObject.Layer = layer;
            }
        }
    }
}
