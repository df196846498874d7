namespace Mirvo.Engine.Rendering;

/// <summary>Which objects a draw-renderers call considers: a render-queue range (both bounds inclusive) and a layer mask.</summary>
public readonly record struct DrawFilter(int QueueMin, int QueueMax, int LayerMask = -1)
{
    /// <summary>The opaque range, queues 0 to 2500.</summary>
    public static DrawFilter Opaque => new(0, 2500);

    /// <summary>The transparent range, queues 2501 to 5000.</summary>
    public static DrawFilter Transparent => new(2501, 5000);

    /// <summary>Every queue.</summary>
    public static DrawFilter All => new(0, 5000);

    /// <summary>True when <paramref name="queue"/> and <paramref name="layer"/> pass the filter.</summary>
    public bool Accepts(int queue, int layer) => queue >= QueueMin && queue <= QueueMax && (LayerMask & (1 << layer)) != 0;
}
