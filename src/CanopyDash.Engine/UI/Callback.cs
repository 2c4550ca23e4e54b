using System.Reflection;
using System.Runtime.ExceptionServices;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.UI;

/// <summary>
/// One handler of a button click or a tween's end: either a delegate (for code) or a public
/// method of a target component named as text, with an optional simple argument. Marked
/// serialisable so that instantiation copies it and re-points a target inside the copied hierarchy;
/// the delegate is shared by copies. The method is looked up once per target type and cached.
/// </summary>
[Serializable]
public sealed class Callback
{
    private enum ArgumentKind { None, String, Int, Bool, Float }

    private Action? action;
    private Component? target;
    private string? methodName;
    private ArgumentKind kind;
    private string? stringArgument;
    private int intArgument;
    private bool boolArgument;
    private float floatArgument;
    private bool oneShot;

    [NonSerialized] private MethodInfo? method;
    [NonSerialized] private Type? methodType;
    [NonSerialized] private object?[]? arguments;
    [NonSerialized] private bool warned;

    private Callback() { }

    public Callback(Action action) => this.action = action ?? throw new ArgumentNullException(nameof(action));

    public Callback(Component target, string methodName) : this(target, methodName, ArgumentKind.None) { }

    public Callback(Component target, string methodName, string argument) : this(target, methodName, ArgumentKind.String) => stringArgument = argument;

    public Callback(Component target, string methodName, int argument) : this(target, methodName, ArgumentKind.Int) => intArgument = argument;

    public Callback(Component target, string methodName, bool argument) : this(target, methodName, ArgumentKind.Bool) => boolArgument = argument;

    public Callback(Component target, string methodName, float argument) : this(target, methodName, ArgumentKind.Float) => floatArgument = argument;

    private Callback(Component target, string methodName, ArgumentKind kind)
    {
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        this.methodName = methodName ?? throw new ArgumentNullException(nameof(methodName));
        this.kind = kind;
    }

    public Action? Action => action;
    public Component? Target => target;
    public string? MethodName => methodName;

    /// <summary>The argument passed to the named method (boxed), or null when it takes none.</summary>
    public object? Argument => kind switch
    {
        ArgumentKind.String => stringArgument,
        ArgumentKind.Int => intArgument,
        ArgumentKind.Bool => boolArgument,
        ArgumentKind.Float => floatArgument,
        _ => null,
    };

    /// <summary>Removed from its list the first time it runs.</summary>
    public bool OneShot
    {
        get => oneShot;
        set => oneShot = value;
    }

    /// <summary>
    /// Runs the handler. A missing target or method is reported once on the log and skipped;
    /// an exception thrown by the handler itself propagates to the caller (which applies the
    /// engine's failure rule).
    /// </summary>
    public void Invoke(Log? log)
    {
        if (action != null)
        {
            action();
            return;
        }
        if (target == null || methodName == null) return;
        if (target.IsDestroyed)
        {
            WarnOnce(log, $"Handler '{methodName}' skipped: its target {target.GetType().Name} was destroyed.");
            return;
        }
        var m = Resolve();
        if (m == null)
        {
            WarnOnce(log, $"Handler method '{methodName}' ({DescribeArgument()}) not found on {target}.");
            return;
        }
        try
        {
            m.Invoke(target, arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private MethodInfo? Resolve()
    {
        Type type = target!.GetType();
        if (methodType == type) return method;
        methodType = type;
        method = null;
        arguments = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != methodName || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            object? arg = null;
            if (kind == ArgumentKind.None)
            {
                if (ps.Length != 0) continue;
            }
            else
            {
                if (ps.Length != 1 || !TryConvert(ps[0].ParameterType, out arg)) continue;
            }
            method = m;
            arguments = kind == ArgumentKind.None ? null : new[] { arg };
            break;
        }
        return method;
    }

    private bool TryConvert(Type parameter, out object? value)
    {
        value = null;
        switch (kind)
        {
            case ArgumentKind.String when parameter == typeof(string):
                value = stringArgument; return true;
            case ArgumentKind.Bool when parameter == typeof(bool):
                value = boolArgument; return true;
            case ArgumentKind.Int when parameter == typeof(int):
                value = intArgument; return true;
            case ArgumentKind.Int when parameter == typeof(float):
                value = (float)intArgument; return true;
            case ArgumentKind.Int when parameter == typeof(long):
                value = (long)intArgument; return true;
            case ArgumentKind.Float when parameter == typeof(float):
                value = floatArgument; return true;
            case ArgumentKind.Float when parameter == typeof(double):
                value = (double)floatArgument; return true;
        }
        return false;
    }

    private string DescribeArgument() => kind == ArgumentKind.None ? "no argument" : $"{kind.ToString().ToLowerInvariant()} argument";

    private void WarnOnce(Log? log, string message)
    {
        if (warned) return;
        warned = true;
        log?.Warn(message);
    }

    public override string ToString() => action != null ? "delegate" : $"{target?.GetType().Name}.{methodName}";
}
