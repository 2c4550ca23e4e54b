/*
 * Gives FlowTestTarget's longer Show overload a parameter of an enum type.
 */
namespace CanopyDash.Engine.Tests.Flow;

public enum Lane { Left, Middle, Right }
