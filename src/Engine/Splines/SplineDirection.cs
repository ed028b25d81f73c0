/*
 * A two-way choice in which Forward is the zero value, so unset fields get it.
 */
namespace Engine.Splines;

public enum SplineDirection
{
    Forward,
    Backward,
}
