/*
 * Values of all four types are stored as floats; taking a transition zeroes the Triggers it tests.
 */
namespace Platform.World2D;

public enum AnimationParameterType { Float, Int, Bool, Trigger }
