using System.Collections;
using System.Numerics;
using Mirvo.Engine.Animation;
using Mirvo.Engine.Input;
using Mirvo.Engine.Routines;
using Mirvo.Engine.Scene;
using Mirvo.Engine.Volumes;

namespace Mirvo.Render;

/// <summary>
/// Drives the scan state of <see cref="ScanVolume"/> (<see cref="ScanVolume.scanPos"/> and
/// <see cref="ScanVolume.scanRadius"/>) in one of two modes: a scan wave that grows from a centre by
/// <see cref="scanSpeed"/> up to <see cref="scanModeEndDistance"/>, or stealth vision, which fades scene
/// volumes in, grows the wave up to <see cref="svModeEndDistance"/> while it holds and fades them out.
/// <para>
/// With <see cref="customInput"/> off the component reads <see cref="inputKey"/> itself (pressed to
/// start a wave, held for stealth vision); otherwise other components and the hot-update modules call
/// <see cref="StartScan"/>, <see cref="EndScan"/>, <see cref="StartStealthVision"/> and
/// <see cref="EndStealthVision"/>. Switching the component off during stealth vision ends it: state
/// <see cref="CurState.End"/>, both volumes' objects off, radius 0.
/// </para>
/// </summary>
public sealed class ScanAnimation : Component
{
    /// <summary>In stealth vision, the scan centre follows this component's own position. Not read in scan mode.</summary>
    public bool useThisAsScanSource = true;

    /// <summary>
    /// The scan centre when set: a scan wave always prefers it; stealth vision uses it only with
    /// <see cref="useThisAsScanSource"/> off. Once its object is destroyed both fall back to the own position.
    /// </summary>
    public Transform? customScanSource;

    /// <summary>Growth of the scan radius in world units per second.</summary>
    public float scanSpeed = 180f;

    /// <summary>When true the own key handling is off; another component drives the animation.</summary>
    public bool customInput;

    /// <summary>Key of the own input; in stealth vision it must be held.</summary>
    public Key inputKey = Key.LeftControl;

    /// <summary>The animation mode.</summary>
    public Mode mode = Mode.Scan;

    /// <summary>Scan Mode: the radius at which the scan wave stops.</summary>
    public float scanModeEndDistance = 300f;

    /// <summary>Stealth Vision Mode: the largest radius that stealth vision grows to.</summary>
    public float svModeEndDistance = 100f;

    /// <summary>Duration in seconds of each stealth-vision fade.</summary>
    public float transitionTime = 0.25f;

    /// <summary>Weight of <see cref="inStealthVisionVolume"/> over the fade's normalised time, without transition volume.</summary>
    public Curve transitionCurve = new(new CurveKey(0f, 0f), new CurveKey(1f, 1f));

    /// <summary>The volume that is on while stealth vision holds.</summary>
    public Volume? inStealthVisionVolume;

    /// <summary>Chooses the stealth-vision routine with a transition volume.</summary>
    public bool useTransitionVolume;

    /// <summary>Weight of <see cref="transitionStealthVisionVolume"/> over the fade's normalised time.</summary>
    public Curve volumeTransitionCurve = new(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f));

    /// <summary>The volume that is on only during the fades.</summary>
    public Volume? transitionStealthVisionVolume;

    /// <summary>The current state.</summary>
    public CurState curState = CurState.End;

    /// <summary>When true the scan wave ends by itself at <see cref="scanModeEndDistance"/>.</summary>
    public bool AutoEnd;

    private Routine? _stealthVision;

    /// <summary>The animation modes.</summary>
    public enum Mode
    {
        /// <summary>A wave grows from the centre to the end distance.</summary>
        Scan = 0,

        /// <summary>Volumes fade in and the wave grows while stealth vision holds.</summary>
        StealthVision = 1,
    }

    /// <summary>The states of the animation.</summary>
    public enum CurState
    {
        /// <summary>Nothing runs.</summary>
        End = 0,

        /// <summary>A scan wave runs.</summary>
        StarScan = 1,

        /// <summary>Stealth vision holds.</summary>
        StartSteatlhVision = 2,
    }

    /// <summary>The current state.</summary>
    public CurState CurrentState => curState;

    /// <summary>Starts (or restarts) a scan wave from radius 0, from any state.</summary>
    public void StartScan()
    {
        curState = CurState.StarScan;
        ScanVolume.scanRadius = 0f;
    }

    /// <summary>Ends the scan: state <see cref="CurState.End"/>, radius 0.</summary>
    public void EndScan()
    {
        curState = CurState.End;
        ScanVolume.scanRadius = 0f;
    }

    /// <summary>
    /// Starts stealth vision unless it holds already: stops this component's routines (a fade-out ends
    /// where it is) and starts the routine with or without transition volume, whose first step runs now.
    /// </summary>
    public void StartStealthVision()
    {
        if (curState == CurState.StartSteatlhVision)
            return;
        curState = CurState.StartSteatlhVision;
        StopAllRoutines();
        _stealthVision = StartRoutine(useTransitionVolume ? HandleStealthVision() : HandleStealthVision2());
    }

    /// <summary>Sets the state to <see cref="CurState.End"/>; a running stealth-vision routine fades out at its next step.</summary>
    public void EndStealthVision() => curState = CurState.End;

    protected override void OnFrame()
    {
        InputHandle();
        HandleScanAnim();
    }

    protected override void OnDisabled()
    {
        // The routine stops with the component; without this its volumes would stay on and the wave hold.
        bool holding = curState == CurState.StartSteatlhVision;
        bool fading = _stealthVision is { IsDone: false };
        _stealthVision = null;
        if (!holding && !fading)
            return;
        curState = CurState.End;
        SetActive(transitionStealthVisionVolume, false);
        SetActive(inStealthVisionVolume, false);
        ScanVolume.scanRadius = 0f;
    }

    private void InputHandle()
    {
        if (customInput)
            return;
        if (mode == Mode.Scan)
        {
            if (Engine.Keyboard.WentDown(inputKey))
                StartScan();
            return;
        }
        bool held = Engine.Keyboard.IsHeld(inputKey);
        if (held && curState == CurState.End)
            StartStealthVision();
        else if (!held && curState == CurState.StartSteatlhVision)
            EndStealthVision();
    }

    private void HandleScanAnim()
    {
        if (curState != CurState.StarScan)
            return;
        if (!AutoEnd && ScanVolume.scanRadius >= scanModeEndDistance)
            return;
        ScanVolume.scanPos = ScanSourceOrOwnPosition();
        ScanVolume.scanRadius += scanSpeed * Engine.Clock.DeltaTime;
        if (AutoEnd && ScanVolume.scanRadius >= scanModeEndDistance)
        {
            curState = CurState.End;
            ScanVolume.scanRadius = 0f;
        }
    }

    private Vector3 ScanSourceOrOwnPosition() =>
        customScanSource is { Owner.IsDestroyed: false } source ? source.Position : Transform.Position;

    private IEnumerator HandleStealthVision()
    {
        ScanVolume.scanRadius = 0f;
        SetActive(transitionStealthVisionVolume, true);
        SetActive(inStealthVisionVolume, false);
        float t = 0f;
        while (t < transitionTime)
        {
            float p = FadeStep(ref t);
            SetWeight(transitionStealthVisionVolume, volumeTransitionCurve.Evaluate(p));
            yield return null;
        }
        SetActive(transitionStealthVisionVolume, false);
        SetActive(inStealthVisionVolume, true);
        while (curState == CurState.StartSteatlhVision)
        {
            HoldStep();
            yield return null;
        }
        ScanVolume.scanRadius = 0f;
        SetActive(transitionStealthVisionVolume, true);
        SetActive(inStealthVisionVolume, false);
        t = 0f;
        while (t < transitionTime)
        {
            float p = FadeStep(ref t);
            SetWeight(transitionStealthVisionVolume, volumeTransitionCurve.Evaluate(p));
            yield return null;
        }
        SetActive(transitionStealthVisionVolume, false);
        SetActive(inStealthVisionVolume, false);
    }

    private IEnumerator HandleStealthVision2()
    {
        ScanVolume.scanRadius = 0f;
        SetActive(inStealthVisionVolume, true);
        float t = 0f;
        while (t < transitionTime)
        {
            float p = FadeStep(ref t);
            SetWeight(inStealthVisionVolume, transitionCurve.Evaluate(p));
            yield return null;
        }
        while (curState == CurState.StartSteatlhVision)
        {
            HoldStep();
            yield return null;
        }
        ScanVolume.scanRadius = 0f;
        t = 0f;
        while (t < transitionTime)
        {
            float p = FadeStep(ref t);
            SetWeight(inStealthVisionVolume, transitionCurve.Evaluate(1f - p));
            yield return null;
        }
        SetActive(inStealthVisionVolume, false);
    }

    /// <summary>Advances a fade by the frame time; returns its normalised time, clamped to [0, 1].</summary>
    private float FadeStep(ref float t)
    {
        t += Engine.Clock.DeltaTime;
        return Math.Clamp(t / transitionTime, 0f, 1f);
    }

    private void HoldStep()
    {
        if (useThisAsScanSource)
            ScanVolume.scanPos = Transform.Position;
        else if (customScanSource is not null)
            ScanVolume.scanPos = ScanSourceOrOwnPosition();
        if (ScanVolume.scanRadius < svModeEndDistance)
            ScanVolume.scanRadius += scanSpeed * Engine.Clock.DeltaTime;
    }

    private static void SetActive(Volume? volume, bool active)
    {
        if (volume is { IsDestroyed: false })
            volume.SceneObject.SetActive(active);
    }

    private static void SetWeight(Volume? volume, float weight)
    {
        if (volume is { IsDestroyed: false })
            volume.Weight = weight;
    }
}
