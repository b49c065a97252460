using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The empty base of the game's UI behaviours.</summary>
public abstract class UIBehaviour : Component
{
}

/// <summary>A UI manager reached through <see cref="SingletonMono{T}.instance"/>: the scene manager's lookup, under the UI's name.</summary>
public abstract class SingletonUI<T> : SingletonMono<T> where T : Component, new()
{
}
