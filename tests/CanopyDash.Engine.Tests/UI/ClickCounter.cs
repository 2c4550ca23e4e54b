/*
 * Keeps what its handlers receive, so tests can check it: Hit and AddAmount accumulate in Count,
 * while Say and SetLevel overwrite the last value.
 */
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Tests.UI;

/// <summary>A target for handlers bound by method name.</summary>
public sealed class ClickCounter : Behaviour
{
    public int Count;
    public string? LastText;
    public float LastFloat;

    public void Hit() => Count++;
    public void AddAmount(int amount) => Count += amount;
    public void Say(string text) => LastText = text;
    public void SetLevel(float level) => LastFloat = level;
}
