namespace Moonhost.Host.Tweening;

/// <summary>A tween callback: no arguments, no result.</summary>
public delegate void TweenCallback();

/// <summary>Reads the value a tween animates.</summary>
public delegate T DOGetter<out T>();

/// <summary>Writes the value a tween animates.</summary>
public delegate void DOSetter<in T>(T value);
