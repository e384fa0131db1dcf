using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>Marks an object as a template so that tools and scripts can tell templates from live copies.</summary>
public sealed class UITemplate : Behaviour;
