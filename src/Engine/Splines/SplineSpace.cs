/*
 * A two-way choice in which World is the zero value, so unset fields get it.
 */
namespace Engine.Splines;

public enum SplineSpace
{
    World,
    Local,
}
