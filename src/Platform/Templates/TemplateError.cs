/*
 * Describes template faults, and an exception whose message lists them one per line.
 */
namespace WardPals.Platform.Templates;

/// <summary>A fault in authored content, with where it is.</summary>
public sealed record TemplateError(string File, string NodePath, string Message)
{
    /// <summary>
    /// With an empty NodePath the text is just "file: message".
    /// </summary>
    public override string ToString() => $"{File}: {(NodePath.Length > 0 ? NodePath + ": " : "")}{Message}";
}

public sealed class TemplateLoadException(IReadOnlyList<TemplateError> errors)
    : Exception("broken templates:\n" + string.Join("\n", errors))
{
    public IReadOnlyList<TemplateError> Errors { get; } = errors;
}
