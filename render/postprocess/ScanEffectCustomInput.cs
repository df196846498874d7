using Mirvo.Engine.Input;
using Mirvo.Engine.Scene;

namespace Mirvo.Render;

/// <summary>
/// Drives the <see cref="ScanAnimation"/> of its object from a key of its own, <see cref="scanKey"/>:
/// in scan mode every press restarts the wave; in stealth vision one press starts it and the next ends
/// it (where the animation's own key must be held). Once started it switches the animation's own input off.
/// </summary>
[RequiresComponent(typeof(ScanAnimation))]
public sealed class ScanEffectCustomInput : Component
{
    /// <summary>Key that calls <see cref="StartScanEffect"/>.</summary>
    public Key scanKey = Key.V;

    private ScanAnimation? scanAnimation;

    /// <summary>One press of the key: restarts the wave, or toggles stealth vision (a press during a wave changes nothing).</summary>
    public void StartScanEffect()
    {
        if (scanAnimation is null)
            return;
        if (scanAnimation.mode == ScanAnimation.Mode.Scan)
        {
            scanAnimation.StartScan();
            return;
        }
        switch (scanAnimation.CurrentState)
        {
            case ScanAnimation.CurState.StartSteatlhVision:
                scanAnimation.EndStealthVision();
                break;
            case ScanAnimation.CurState.End:
                scanAnimation.StartStealthVision();
                break;
        }
    }

    protected override void OnStarted()
    {
        scanAnimation = SceneObject.GetComponent<ScanAnimation>();
        if (scanAnimation is not null)
            scanAnimation.customInput = true;
    }

    protected override void OnFrame()
    {
        if (Engine.Keyboard.WentDown(scanKey))
            StartScanEffect();
    }
}
