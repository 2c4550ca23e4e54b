using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.UI;

/// <summary>A stretch of label text in one colour; a null colour means the label's own colour.</summary>
public readonly record struct MarkupRun(string Text, Color? Color);
