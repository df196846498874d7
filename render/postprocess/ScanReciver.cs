using System.Collections;
using Mirvo.Engine.Routines;
using Mirvo.Engine.Scene;

namespace Mirvo.Render;

/// <summary>
/// Asks the scan state every frame whether its object lies inside the wave
/// (<see cref="ScanVolume.InScanRadius"/>): coming inside raises <see cref="onInScan"/>; leaving raises
/// <see cref="onOffScan"/> with <see cref="OffBy.ScanEnd"/>, while with <see cref="OffBy.Time"/>
/// <see cref="onOffScan"/> comes <see cref="timeToOff"/> seconds after the latest entry, inside or not.
/// </summary>
public sealed class ScanReciver : Component
{
    /// <summary>Raised when this object comes inside the scan radius.</summary>
    public ComponentEvent onInScan = new();

    /// <summary>Raised when this object counts as off the scan effect, as <see cref="offBy"/> says.</summary>
    public ComponentEvent onOffScan = new();

    /// <summary>What ends the object's time in the scan.</summary>
    public OffBy offBy = OffBy.ScanEnd;

    /// <summary>The time-out in seconds of <see cref="OffBy.Time"/>.</summary>
    public float timeToOff = 3f;

    private bool inScan;

    /// <summary>What ends an object's time in the scan.</summary>
    public enum OffBy
    {
        /// <summary>Leaving the scan radius.</summary>
        ScanEnd = 0,

        /// <summary>A time-out after the latest entry.</summary>
        Time = 1,
    }

    /// <summary>Whether the object counts as inside the wave.</summary>
    public bool InScan => inScan;

    protected override void OnFrame()
    {
        if (ScanVolume.InScanRadius(Transform.Position) && !inScan)
        {
            inScan = true;
            onInScan.Raise();
            if (offBy == OffBy.Time)
            {
                StopAllRoutines();
                StartRoutine(offScan());
            }
        }
        if (!ScanVolume.InScanRadius(Transform.Position) && inScan)
        {
            inScan = false;
            if (offBy == OffBy.ScanEnd)
                onOffScan.Raise();
        }
    }

    private IEnumerator offScan()
    {
        yield return new WaitSeconds(timeToOff);
        onOffScan.Raise();
    }
}
