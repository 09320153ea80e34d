using System.Numerics;

namespace Platform.World2D;

/// <summary>A press or release of the pointer on a collider: where, and on a release whether the pointer is
/// still over the pressed collider (a tap) or was dragged off it.</summary>
public sealed record ColliderPointerEventArgs(Collider2D Collider, Vector2 ScreenPosition, Vector3 WorldPosition, bool IsOverCollider);
