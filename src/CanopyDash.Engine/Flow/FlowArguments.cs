/*
 * Finds by reflection the method an authored call refers to: FindMethod goes through the public
 * instance methods of that name and parameter count, and TryConvert fits the arguments one by one.
 * The first complete fit wins and overloads are not ranked, so an int argument may land on a float
 * overload if reflection lists it before the int one.
 */
using System.Globalization;
using System.Reflection;

namespace CanopyDash.Engine.Flow;

/// <summary>Matches the simple arguments an action was authored with (string, int, float, bool, enum by name) to a method's parameters.</summary>
internal static class FlowArguments
{
    /// <summary>The first public instance method with the name whose parameters take the arguments, with the converted arguments.</summary>
    public static MethodInfo? FindMethod(Type type, string name, object?[] arguments, out object?[] converted)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length != arguments.Length) continue;
            var values = new object?[ps.Length];
            bool ok = true;
            // Stops at the first argument that does not fit; each candidate fills its own array,
            // so no values leak from a rejected overload.
            for (int i = 0; i < ps.Length && ok; i++) ok = TryConvert(arguments[i], ps[i].ParameterType, out values[i]);
            if (ok)
            {
                converted = values;
                return m;
            }
        }
        converted = Array.Empty<object?>();
        return null;
    }

    public static bool TryConvert(object? value, Type target, out object? result)
    {
        result = null;
        // Null fits reference types and Nullable parameters only; result is already null.
        if (value == null) return !target.IsValueType || Nullable.GetUnderlyingType(target) != null;
        if (target.IsInstanceOfType(value)) { result = value; return true; }
        if (target.IsEnum)
        {
            // TryParse also accepts numeric text such as "7", so IsDefined turns away values the
            // enum does not name. The int case below has no such check.
            if (value is string s && Enum.TryParse(target, s, ignoreCase: false, out object? e) && Enum.IsDefined(target, e!)) { result = e; return true; }
            if (value is int n) { result = Enum.ToObject(target, n); return true; }
            return false;
        }
        // Numbers convert only towards float and double: int 3 becomes 3f, but 2.0 does not fit an
        // int parameter.
        if (target == typeof(float) && value is int or double)
        {
            result = Convert.ToSingle(value, CultureInfo.InvariantCulture);
            return true;
        }
        if (target == typeof(double) && value is int or float)
        {
            result = Convert.ToDouble(value, CultureInfo.InvariantCulture);
            return true;
        }
        return false;
    }

    public static string Describe(object?[] arguments) =>
        string.Join(", ", arguments.Select(a => a switch { null => "null", string s => $"\"{s}\"", _ => Convert.ToString(a, CultureInfo.InvariantCulture) }));
}
