/*
 * Pairs a value with a Kind tag that OperationDispatcher switches on to choose the overload and
 * the one property to pass.
 */
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Messaging;

/// <summary>
/// None must stay first, at zero, so that a defaulted CallArgument means no argument.
/// </summary>
public enum CallArgumentKind { None, Int, Node, String }

/// <summary>The fixed argument a template gives a wired handler.</summary>
public readonly struct CallArgument
{
    public CallArgumentKind Kind { get; init; }
    public int Int { get; init; }
    public SceneNode? Node { get; init; }
    public string? String { get; init; }

    public static CallArgument None => default;
    public static CallArgument Of(int value) => new() { Kind = CallArgumentKind.Int, Int = value };
    /// <summary>
    /// A null node keeps Kind Node, so a node-taking operation still receives null.
    /// </summary>
    public static CallArgument Of(SceneNode? node) => new() { Kind = CallArgumentKind.Node, Node = node };
    public static CallArgument Of(string? text) => new() { Kind = CallArgumentKind.String, String = text };
}
