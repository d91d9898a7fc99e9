using System.Globalization;
using System.Reflection;

namespace Skitter.Platform.UI;

/// <summary>
/// A call a button makes, written in data: a public method of a component, by name, with no
/// argument or with one fixed argument (a whole number, a number, true/false or text).
/// <code>{"Target": {"ref": ".", "component": "HomeDialog"}, "Method": "PlayGame"}</code>
/// The method is looked up when the button wakes; a call that names no such method is reported
/// once, naming the button and its template, and does nothing.
/// </summary>
public sealed class UICall
{
    public Component Target;
    public string Method;

    /// <summary>The one argument, as text; null for a method without parameters.</summary>
    public string Argument;

    private MethodInfo method;
    private object[] arguments;

    internal bool IsBound => method != null;

    /// <summary>Finds the method; null when found, else what is wrong.</summary>
    internal string Bind()
    {
        method = null;
        if (Target == null) return "the call has no Target";
        if (string.IsNullOrEmpty(Method)) return $"the call on {Target.GetType().Name} names no Method";
        var type = Target.GetType();
        var candidates = type.GetMethods(BindingFlags.Public | BindingFlags.Instance);
        var names = new List<string>();
        foreach (var m in candidates)
        {
            if (m.IsSpecialName || m.ContainsGenericParameters) continue;
            var parameters = m.GetParameters();
            if (parameters.Length > 1) continue;
            names.Add(m.Name);
            if (m.Name != Method) continue;
            if (Argument == null && parameters.Length == 0) { method = m; arguments = Array.Empty<object>(); return null; }
            if (Argument != null && parameters.Length == 1 && TryConvert(Argument, parameters[0].ParameterType, out var value))
            {
                method = m;
                arguments = new[] { value };
                return null;
            }
        }
        if (names.Contains(Method))
            return Argument == null
                ? $"{type.Name}.{Method} needs an argument (give \"Argument\")"
                : $"{type.Name}.{Method} takes no argument \"{Argument}\" (a method of one int, float, bool or string parameter is needed)";
        string hint = JsonPaths.Suggest(Method, names);
        return $"{type.Name} has no public method '{Method}'" + (hint != null ? $" (did you mean '{hint}'?)" : "");
    }

    internal void Invoke()
    {
        if (method == null || !Component.Alive(Target)) return;
        method.Invoke(Target, BindingFlags.DoNotWrapExceptions, null, arguments, CultureInfo.InvariantCulture);
    }

    private static bool TryConvert(string text, Type type, out object value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out int i)) { value = i; return true; }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out float f) && float.IsFinite(f)) { value = f; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out bool b)) { value = b; return true; }
        return false;
    }
}
