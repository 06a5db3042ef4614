/*
 * Decides where the game is heard from. Init puts the assigned listener under a proxy object, and
 * each Update picks a follow target, advances the focus timers and then moves the proxy. Focus
 * calls only change state, which the next Update acts on: while focus or the return from it is
 * active the position is smoothed, otherwise it is copied from the target. Helpers register
 * themselves through the static Audio class. Apart from Init, the public calls that change the
 * target or focus are ignored until the module is initialized.
 */
using System.Numerics;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Utils;

namespace QuorrinKit.Audio.Modules.DynamicListener;

/// <summary>Finds the active audio listener and where it is; searches the scene at most once a second when it has none.</summary>
public sealed class ActiveListenerManager
{
    public const float FallbackSearchThrottleSeconds = 1f;

    private AudioListener? _activeListener;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite on the first call, so the first search is
    /// never held back.
    /// </summary>
    private float _lastFallbackSearchTime = float.NegativeInfinity;

    public void SetActiveListener(AudioListener? listener)
    {
        // A null does not clear the current listener; the earlier one stays active.
        if (listener is null)
        {
            DebugAudio.LogWarning("Trying to set a null AudioListener.");
            return;
        }
        _activeListener = listener;
        DebugAudio.Log("Active AudioListener set to: " + listener.Name);
    }

    public AudioListener? GetActiveListener()
    {
        if (!EngineObject.IsNullOrDestroyed(_activeListener))
            return _activeListener;
        var now = Time.unscaledTime;
        // After a search at 10.0 s, a call at 10.4 s returns null without searching and one at
        // 11.0 s searches again. The time is stored whether or not the search succeeds.
        if (now - _lastFallbackSearchTime < FallbackSearchThrottleSeconds)
            return null;
        _lastFallbackSearchTime = now;
        _activeListener = AudioEngine.Current.ActiveListener ?? SceneManager.FindFirstObjectByType<AudioListener>();
        if (_activeListener is null)
            DebugAudio.LogWarning("No AudioListener found in the scene.");
        return _activeListener;
    }

    /// <summary>
    /// Gives the world origin when there is no listener, which looks the same as a listener
    /// standing there. Use GetListenerTransform to tell the two apart.
    /// </summary>
    public Vector3 GetListenerPosition() => GetActiveListener()?.Transform.position ?? Vector3.Zero;

    public Transform? GetListenerTransform() => GetActiveListener()?.Transform;
}

public interface IDynamicListener
{
    void Init();
    void SetMainFollowTarget(DynamicListenerHelper? helper);
    bool IsCurrentMainFollowTarget(DynamicListenerHelper? helper);
    void MoveToFocusTarget(Transform? target);
    void MoveToFocusTargetAutoReturn(Transform? target, float seconds);
    void ReturnFromFocusTarget();
}

/// <summary>Declares its object the point the game is heard from (instead of the main camera).</summary>
public sealed class DynamicListenerHelper : Behaviour
{
    protected override void Start() => Audio.Listener?.SetMainFollowTarget(this);

    protected override void OnDestroy()
    {
        var listener = Audio.Listener;
        // Clears the target only if it is still this helper. If helper B registered after helper
        // A, destroying A must leave B in place.
        if (listener is not null && listener.IsCurrentMainFollowTarget(this))
            listener.SetMainFollowTarget(null);
    }
}

/// <summary>
/// Carries the scene's audio listener on a persistent proxy that follows, every frame, the focus target, the
/// cinematic camera, the declared helper, or the main camera, with smoothed moves into and out of focus.
/// </summary>
public sealed class DynamicListener : AudioModuleBase, IDynamicListener
{
    public AudioListener? listener;
    public float smoothTime = 0.3f;
    public bool firstPersonListener;
    public bool useFocusModeTimeout = true;
    public float focusModeTimeout = 1f;
    public bool disableRoomOcclusionDuringMoves = true;

    private Camera? _mainCamera;
    private DynamicListenerHelper? _currentListenerHelper;
    private Transform? _followTarget;
    private SceneObject? _proxyObject;
    private ActiveListenerManager? _listenerManager;
    private Transform? _focusTarget;
    private bool _focusModeActive;
    /// <summary>
    /// SmoothDamp carries its speed from frame to frame in this field, so it is zeroed whenever a
    /// new move begins or the proxy is placed directly.
    /// </summary>
    private Vector3 _velocity;
    private bool _isReturningFromFocus;
    private float _focusModeTimer;
    /// <summary>
    /// A negative value means that no automatic return is pending.
    /// </summary>
    private float _autoReturnDelay = -1f;
    private float _autoReturnTimer;

    public SceneObject? Proxy => _proxyObject;

    public bool InFocusMode => _focusModeActive;

    protected override void InitModule() => Init();

    public void Init()
    {
        _listenerManager = new ActiveListenerManager();
        _proxyObject = new SceneObject("AudioListenerParent");
        // The listener becomes a child of this object, so keeping the proxy across scene loads
        // keeps the listener too.
        EngineObject.DontDestroyOnLoad(_proxyObject);
        if (listener is not null)
        {
            _listenerManager.SetActiveListener(listener);
            listener.Transform.SetParent(_proxyObject.Transform, true);
        }
        else
        {
            DebugAudio.LogWarning("AudioListener is not assigned.");
        }
        ChooseFollowTarget();
    }

    public void SetMainFollowTarget(DynamicListenerHelper? helper)
    {
        // A null helper is valid and hands the listener back to the main camera.
        if (!IsInitialized()) return;
        _currentListenerHelper = helper;
    }

    /// <summary>
    /// With no live helper set, this is true for a null or destroyed argument, so "nothing" matches
    /// "nothing".
    /// </summary>
    public bool IsCurrentMainFollowTarget(DynamicListenerHelper? helper) =>
        EngineObject.IsNullOrDestroyed(_currentListenerHelper) ? EngineObject.IsNullOrDestroyed(helper) : ReferenceEquals(_currentListenerHelper, helper);

    public void MoveToFocusTarget(Transform? target)
    {
        if (!IsInitialized() || target is null) return;
        _focusTarget = target;
        _focusModeActive = true;
        _isReturningFromFocus = false;
        // A new focus move cancels the automatic return left over from the previous one.
        _autoReturnDelay = -1f;
        _autoReturnTimer = 0f;
        _velocity = Vector3.Zero;
        SuppressRoomOcclusionForMove(0.1f);
    }

    public void MoveToFocusTargetAutoReturn(Transform? target, float seconds)
    {
        MoveToFocusTarget(target);
        // The delay is set after MoveToFocusTarget because that call resets it. Zero or negative
        // seconds means no automatic return. If the focus timeout is on, whichever timer ends
        // first wins: with a timeout of 1 s, a delay of 0.5 returns after half a second, but a
        // delay of 3 is cut short at 1.
        if (seconds > 0f && _focusModeActive)
            _autoReturnDelay = seconds;
    }

    public void ReturnFromFocusTarget()
    {
        if (!IsInitialized() || !_focusModeActive) return;
        _focusTarget = null;
        _focusModeActive = false;
        _isReturningFromFocus = true;
        _autoReturnTimer = 0f;
        _focusModeTimer = 0f;
        _autoReturnDelay = -1f;
        _velocity = Vector3.Zero;
        SuppressRoomOcclusionForMove(0.1f);
    }

    public void SuppressRoomOcclusionForMove(float extraPadding)
    {
        // Covers the smoothing time plus the padding: 0.3 + 0.1 = 0.4 with the default smoothTime.
        // Negative padding counts as zero.
        if (disableRoomOcclusionDuringMoves)
            AudioRuntimeFlags.SuppressRoomOcclusion(smoothTime + Math.Max(extraPadding, 0f));
    }

    protected override void Update()
    {
        if (!IsInitialized()) return;
        // The main camera is looked up again only when the cached one is gone, for example after
        // its scene was unloaded.
        if (EngineObject.IsNullOrDestroyed(_mainCamera)) _mainCamera = Camera.main;
        ChooseFollowTarget();
        var dt = Time.deltaTime;
        if (useFocusModeTimeout && _focusModeActive)
        {
            _focusModeTimer += dt;
            if (_focusModeTimer >= focusModeTimeout)
            {
                DebugAudio.Log(string.Format("Focus mode timed out after {0:F1} s; returning to normal.", _focusModeTimer));
                ReturnFromFocusTarget();
            }
        }
        else
        {
            // Keeps the timer at zero outside focus mode or with the timeout off, so counting
            // starts from zero when both apply.
            _focusModeTimer = 0f;
        }
        // If the timeout above has just ended focus mode, this block is skipped in the same frame.
        if (_focusModeActive && _autoReturnDelay >= 0f)
        {
            _autoReturnTimer += dt;
            if (_autoReturnTimer >= _autoReturnDelay)
            {
                ReturnFromFocusTarget();
                _autoReturnDelay = -1f;
                _autoReturnTimer = 0f;
            }
        }
        MoveProxy(dt);
    }

    private void ChooseFollowTarget()
    {
        if (!IsInitialized()) return;
        // Focus wins over everything else. If the focus target has been destroyed, the choice
        // falls through to the cases below although focus mode is still on.
        if (_focusModeActive && !EngineObject.IsNullOrDestroyed(_focusTarget))
        {
            _followTarget = _focusTarget;
            return;
        }
        var core = AudioCore.GetCore();
        if (core?.MixerControl is { MixerInCinematicState: true })
        {
            // Takes the first active and enabled camera in the list. With none, the target stays
            // null and the proxy holds its place; the helper and the main camera are not tried in
            // this state.
            _followTarget = null;
            foreach (var camera in Camera.allCameras)
            {
                if (camera.IsActiveAndEnabled)
                {
                    _followTarget = camera.Transform;
                    break;
                }
            }
            return;
        }
        _followTarget = !EngineObject.IsNullOrDestroyed(_currentListenerHelper) ? _currentListenerHelper!.Transform
            : !EngineObject.IsNullOrDestroyed(_mainCamera) ? _mainCamera!.Transform
            : null;
    }

    private void MoveProxy(float dt)
    {
        // Without a target the proxy keeps its last position and rotation.
        if (_proxyObject is null || EngineObject.IsNullOrDestroyed(_followTarget)) return;
        var proxy = _proxyObject.Transform;
        var target = _followTarget!.position;
        if (_focusModeActive || _isReturningFromFocus)
        {
            proxy.position = EngineMath.SmoothDamp(proxy.position, target, ref _velocity, smoothTime, float.PositiveInfinity, dt);
            // Compares squared lengths, so 0.0001 stands for a distance of 0.01. It is measured
            // after this frame's step.
            var far = Vector3.DistanceSquared(proxy.position, target) > 0.0001f;
            // Renews a short suppression on each frame of the move, so it outlasts the first one
            // if the move takes longer than expected.
            if (disableRoomOcclusionDuringMoves && far)
                AudioRuntimeFlags.SuppressRoomOcclusion(0.05f);
            if (_focusModeActive)
                _isReturningFromFocus = false;
            else if (!far)
                _isReturningFromFocus = false;
        }
        else
        {
            proxy.position = target;
            _velocity = Vector3.Zero;
        }
        // Rotation is set at once, even while the position is being smoothed. Without
        // firstPersonListener the proxy stays aligned with the world axes, whichever way the
        // target turns.
        proxy.rotation = firstPersonListener ? _followTarget.rotation : Quaternion.Identity;
    }
}
