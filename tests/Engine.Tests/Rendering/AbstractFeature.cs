/*
 * An abstract renderer feature without members, which cannot be instantiated itself.
 */
using Mirvo.Engine.Rendering;

namespace Mirvo.Engine.Tests.Rendering;

public abstract class AbstractFeature : RendererFeature;
