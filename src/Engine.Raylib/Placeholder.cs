/*
 * Declares an empty static class that holds no state or behaviour.
 */
namespace Fidgetorium.Engine.Raylib;

internal static class Placeholder { }
