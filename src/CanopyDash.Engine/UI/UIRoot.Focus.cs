using System.Numerics;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.UI;

public sealed partial class UIRoot
{
    [NonSerialized] private Button? focused;

    /// <summary>The button that the navigation keys move and press; null when none has the focus.</summary>
    public Button? FocusedButton => focused;

    /// <summary>Colour of the ring drawn around the focused button.</summary>
    public Color FocusColor { get; set; } = Color.White;

    /// <summary>Width of the focus ring in interface units.</summary>
    public float FocusWidth { get; set; } = 5f;

    /// <summary>
    /// Gives the focus to a button that can take it now (navigable, enabled, on screen and not under a
    /// full-window blocker); returns whether it did. Null clears the focus.
    /// </summary>
    public bool Focus(Button? button)
    {
        if (button == null)
        {
            focused = null;
            return true;
        }
        if (CandidateIndex(button) < 0) return false;
        focused = button;
        ReportFocus();
        return true;
    }

    /// <summary>
    /// Moves the focus to the nearest candidate in a direction (the default or the first one when
    /// nothing has it yet), or presses the focused or default button. Returns whether anything happened.
    /// </summary>
    public bool Navigate(UINavigation action)
    {
        int modalStart = ModalStart();
        if (focused != null && CandidateIndex(focused, modalStart) < 0) focused = null;
        if (action == UINavigation.Submit)
        {
            var target = focused ?? DefaultButton(modalStart);
            if (target == null) return false;
            Scene!.Invoke(target, target.Click, "OnClick");
            return true;
        }
        if (focused == null)
        {
            focused = DefaultButton(modalStart) ?? FirstCandidate(modalStart);
            if (focused == null) return false;
            ScrollIntoView(items[CandidateIndex(focused, modalStart)]);
            ReportFocus();
            return true;
        }
        var next = Nearest(focused, action, modalStart);
        if (next == null) return false;
        focused = next;
        ScrollIntoView(items[CandidateIndex(next, modalStart)]);
        ReportFocus();
        return true;
    }

    /// <summary>The menu actions (arrows, d-pad or stick) move the focus, Submit presses; only while this root has a button to focus.</summary>
    internal bool HandleKeys(InputActions actions)
    {
        int modalStart = ModalStart();
        if (focused != null && CandidateIndex(focused, modalStart) < 0) focused = null;
        if (FirstCandidate(modalStart) == null) return false;
        if (actions.Pressed(InputAction.Submit)) Navigate(UINavigation.Submit);
        else if (actions.Pressed(InputAction.MenuUp)) Navigate(UINavigation.Up);
        else if (actions.Pressed(InputAction.MenuDown)) Navigate(UINavigation.Down);
        else if (actions.Pressed(InputAction.MenuLeft)) Navigate(UINavigation.Left);
        else if (actions.Pressed(InputAction.MenuRight)) Navigate(UINavigation.Right);
        return true;
    }

    /// <summary>
    /// Index of the first item above the topmost widget that blocks the pointer over the whole window
    /// (a dialog's or a pause screen's backdrop): buttons under it are out of reach.
    /// </summary>
    private int ModalStart()
    {
        float hw = InterfaceWidth * 0.5f, hh = ManualHeight * 0.5f;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.Widget.BlocksPointer || it.Button != null) continue;
            if (it.Left <= -hw && it.Bottom <= -hh && it.Left + it.Width >= hw && it.Bottom + it.Height >= hh) return i + 1;
        }
        return 0;
    }

    private int CandidateIndex(Button button) => CandidateIndex(button, ModalStart());

    private int CandidateIndex(Button button, int modalStart)
    {
        for (int i = items.Count - 1; i >= modalStart; i--)
            if (items[i].Button == button && IsCandidate(items[i])) return i;
        return -1;
    }

    private bool IsCandidate(in Item it)
    {
        var b = it.Button;
        if (b == null || !b.Navigable || !b.IsEnabled || !b.IsActiveAndEnabled || it.Widget != b.Target || it.Alpha <= 0f) return false;
        float hw = InterfaceWidth * 0.5f, hh = ManualHeight * 0.5f;
        float x = it.Left + it.Width * 0.5f, y = it.Bottom + it.Height * 0.5f;
        // A button in a scroll view can be off to a side: focusing it scrolls it into view.
        return (it.Scroll != null || (x > -hw && x < hw)) && y > -hh && y < hh;
    }

    private Button? DefaultButton(int modalStart)
    {
        for (int i = items.Count - 1; i >= modalStart; i--)
            if (items[i].Button is { IsDefault: true } && IsCandidate(items[i])) return items[i].Button;
        return null;
    }

    /// <summary>The topmost candidate, one in the window before one scrolled off it.</summary>
    private Button? FirstCandidate(int modalStart)
    {
        Button? offScreen = null;
        for (int i = items.Count - 1; i >= modalStart; i--)
        {
            if (!IsCandidate(items[i])) continue;
            if (InSight(items[i])) return items[i].Button;
            offScreen ??= items[i].Button;
        }
        return offScreen;
    }

    /// <summary>The candidate ahead in the direction whose centre is nearest, sideways distance counting double.</summary>
    private Button? Nearest(Button from, UINavigation direction, int modalStart)
    {
        int index = CandidateIndex(from, modalStart);
        if (index < 0) return null;
        var chosen = direction switch
        {
            UINavigation.Up => from.NavigateUp,
            UINavigation.Down => from.NavigateDown,
            UINavigation.Left => from.NavigateLeft,
            _ => from.NavigateRight,
        };
        if (chosen == from) return null;
        if (chosen != null && CandidateIndex(chosen, modalStart) >= 0) return chosen;
        Vector2 origin = Centre(items[index]);
        Vector2 d = direction switch
        {
            UINavigation.Up => Vector2.UnitY,
            UINavigation.Down => -Vector2.UnitY,
            UINavigation.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = modalStart; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Button == from || !IsCandidate(it)) continue;
            Vector2 v = Centre(it) - origin;
            float along = Vector2.Dot(v, d);
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            // Ahead means within a wide cone about the direction, not merely a little that way.
            if (along < 1f || along < across * 0.5f) continue;
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = it.Button;
            }
        }
        return best;
    }

    /// <summary>
    /// A focused button not wholly in sight (in its scroll view and in the window) is scrolled to the
    /// middle of what is in sight, as far as its scroll view goes.
    /// </summary>
    private void ScrollIntoView(in Item it)
    {
        if (it.Scroll == null) return;
        VisibleSpan(it, out float left, out float right);
        if (it.Left >= left && it.Left + it.Width <= right) return;
        it.Scroll.RecalculateBounds();
        it.Scroll.ScrollBy((left + right) * 0.5f - (it.Left + it.Width * 0.5f));
    }

    /// <summary>Whether the item's centre is in sight: in the window and inside the clip of its scroll view.</summary>
    private bool InSight(in Item it)
    {
        VisibleSpan(it, out float left, out float right);
        float x = it.Left + it.Width * 0.5f;
        return x > left && x < right;
    }

    private void VisibleSpan(in Item it, out float left, out float right)
    {
        float hw = InterfaceWidth * 0.5f;
        left = -hw;
        right = hw;
        if (it.Clip < 0) return;
        left = MathF.Max(left, clips[it.Clip].Left);
        right = MathF.Min(right, clips[it.Clip].Right);
    }

    /// <summary>One line per move of the focus, which comes from a key press: what a keyboard player is on.</summary>
    private void ReportFocus()
    {
        if (focused != null) Scene?.Context.Log.Info($"Focus on \"{focused.Name}\".");
    }

    private static Vector2 Centre(in Item it) => new(it.Left + it.Width * 0.5f, it.Bottom + it.Height * 0.5f);

    private void DrawFocusRing(in UIDrawContext c)
    {
        float s = MathF.Min(c.Scale.X, c.Scale.Y);
        float g = FocusWidth * s;
        float radius = c.Root == this && focused?.Target is Sprite sprite ? MathF.Min(sprite.CornerRadius * s, MathF.Min(c.Width, c.Height) * 0.5f) : 0f;
        c.Device.DrawRect(c.X - g, c.Y - g, c.Width + 2f * g, c.Height + 2f * g, c.Fade(FocusColor), radius + g);
    }
}
