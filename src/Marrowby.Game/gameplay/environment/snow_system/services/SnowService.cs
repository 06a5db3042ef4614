/*
 * Runs the snow cover through the engine's lifecycle calls, while SnowBatchHandler does the
 * batching, jobs and drawing. Construct has to come before Awake for the injected loader to be
 * used at start. Awake creates the handler and loads the copies, then Start gives the handler the
 * mesh and camera query. While there are batches, Update finishes pending jobs, may schedule
 * regrowth, flushes, draws and then schedules cutting. Load sets Instances and has the handler
 * build its batches from that same array.
 */
using System.Numerics;
using Code.Gameplay.Camera.Queries;
using Code.Gameplay.Environment.SnowSystem.Enums;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Environment.SnowSystem.Services;

/// <summary>The snow cover of the ground: its copies, the copy mesh and the cells they are drawn in.</summary>
public interface ISnowService
{
    PrimitiveMesh Mesh { get; }

    Transform Transform { get; }

    SnowBatchHandler? BatchHandler { get; }

    Matrix4x4[]? MatrixInstances { get; }

    void NotifyInstancesChanged();

    void SetMatrices(Matrix4x4[] matrices);

    void Save(Matrix4x4[] matrices);
}

/// <summary>
/// The scene's snow cover. It loads the baked copies from its data file, sorts them into cells, and every frame lets
/// cut copies regrow by one level per <see cref="regrowInterval"/>, uploads changed states, draws the visible cells
/// and cuts the copies under the registered cutouts.
/// </summary>
public sealed class SnowService : Behaviour, ISnowService
{
    public BinaryAsset? dataFile;
    public PrimitiveMesh mesh = PrimitiveMesh.Box;
    public SnowMaterial material = new();
    public int batchWidth = 32;
    public bool regrow = true;
    public float regrowInterval = 0.1f;
    public float overlap = 0.35f;
    public float noiseScale = 0.1f;
    public float minScale = 1f;
    public float maxScale = 1f;
    public SnowNoiseType noiseType = SnowNoiseType.Fast;

    private bool _initialized;
    /// <summary>
    /// Seconds gathered towards the next regrow step; it advances only while regrow is on and there
    /// are batches.
    /// </summary>
    private float _regrowTimer;
    private SnowBatchHandler? _batchHandler;
    private ICameraQuery? _cameraQuery;
    private IDynamicSnowCutoutsRepository? _dynamicSnowCutoutsRepository;
    private ISnowSaveLoadService? _snowSaveLoadService;

    public Matrix4x4[]? Instances { get; private set; }

    /// <summary>Set at start and after every load; kept for the baking tool.</summary>
    public bool Saved { get; private set; }

    public PrimitiveMesh Mesh => mesh;

    public SnowBatchHandler? BatchHandler => _batchHandler;

    public Matrix4x4[]? MatrixInstances => Instances;

    public void Construct(ICameraQuery cameraQuery, IDynamicSnowCutoutsRepository cutoutsRepository, ISnowSaveLoadService saveLoadService)
    {
        _cameraQuery = cameraQuery;
        _dynamicSnowCutoutsRepository = cutoutsRepository;
        _snowSaveLoadService = saveLoadService;
    }

    protected override void Awake()
    {
        // Leaving before the handler exists keeps _initialized false, so Start and Update do
        // nothing should they still be called on this component.
        if (!EngineLoop.Current.Graphics.SupportsInstancing)
        {
            EngineLog.LogError("[SnowService] GPU instancing not supported.");
            Destroy(this);
            return;
        }

        Saved = true;
        _batchHandler = new SnowBatchHandler(material, batchWidth);
        // An unassigned file is skipped without an error here, whereas EditorReload would reach
        // the loader and get the error logged.
        if (dataFile is not null)
            Load();
        _initialized = true;
    }

    protected override void Start()
    {
        if (_initialized)
            _batchHandler?.Initialize(mesh, _cameraQuery);
    }

    protected override void Update()
    {
        var handler = _batchHandler;
        if (!_initialized || handler is null || !handler.HasBatches)
            return;

        // Jobs from earlier frames, last Update's cuts among them, are completed before new ones
        // are scheduled and the buffers flushed.
        handler.CompletePendingJobs();
        if (regrow)
        {
            _regrowTimer += EngineLoop.Current.Time.deltaTime;
            if (_regrowTimer >= regrowInterval)
            {
                // Subtracting keeps the remainder: with an interval of 0.1, a timer of 0.08 plus a
                // 0.05 frame gives 0.13, one step and 0.03 left. A long frame still gives one
                // step, and the surplus counts in later frames.
                _regrowTimer -= regrowInterval;
                handler.ScheduleRegrowJobs();
            }
        }

        handler.FlushDirtyBuffers();
        handler.Draw(_cameraQuery);
        // Cuts are scheduled after the draw, so they show in a later frame at the earliest. Two
        // empty lists schedule nothing.
        var cutouts = _dynamicSnowCutoutsRepository;
        if (cutouts is not null && (cutouts.Cutouts.Count > 0 || cutouts.BoxCutouts.Count > 0))
            handler.ScheduleDestroyJobs(cutouts.Cutouts, cutouts.BoxCutouts);
    }

    protected override void OnDestroy()
    {
        _batchHandler?.Dispose();
        _batchHandler = null;
        Instances = null;
        _initialized = false;
    }

    public void NotifyInstancesChanged()
    {
    }

    public void SetMatrices(Matrix4x4[] matrices) => Instances = matrices;

    public void Save(Matrix4x4[] matrices)
    {
    }

    /// <summary>Editor hook: loads the data file again and rebuilds the cells.</summary>
    public void EditorReload() => Load();

    public bool EditorClear(bool showWarning) => true;

    /// <summary>
    /// Uses this component's own mesh size, overlap and noise settings, so changing those fields
    /// moves the points returned.
    /// </summary>
    public Vector3 GetPointOnGrid(Vector3 localPoint) =>
        SnowNoiseUtils.GetPointOnGrid(localPoint, SnowMeshes.Size(mesh), overlap, noiseScale, noiseType);

    public Vector3 GetGridStepSize() => SnowNoiseUtils.GetGridStepSize(SnowMeshes.Size(mesh), overlap);

    public float PositionToNoiseRotation(Vector3 position, int seed) =>
        SnowNoiseUtils.PositionToNoiseRotation(position, noiseScale, noiseType, seed);

    public Vector3 PositionToNoiseScale(Vector3 position, int seed) =>
        SnowNoiseUtils.PositionToNoiseScale(position, noiseScale, minScale, maxScale, noiseType, seed);

    /// <summary>
    /// A failed load returns before anything is assigned, so a reload from a bad file leaves the
    /// earlier Instances and batches in place.
    /// </summary>
    private void Load()
    {
        // Without a Construct call there is no injected loader; the default one needs no
        // dependencies.
        var loader = _snowSaveLoadService ?? new SnowSaveLoadService();
        var loaded = loader.LoadInstances(dataFile);
        if (loaded is null)
            return;
        Instances = loaded;
        Saved = true;
        // The object's matrix is passed on only here, so moving the object later reaches the
        // handler only through another load.
        _batchHandler?.BuildBatches(Instances, mesh, overlap, Transform.localToWorldMatrix);
    }
}
