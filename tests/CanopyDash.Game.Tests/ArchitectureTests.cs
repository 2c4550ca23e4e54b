using System.Reflection;
using System.Runtime.CompilerServices;
using CanopyDash.Game.Shell;
using Xunit;

namespace CanopyDash.Game.Tests;

public class ArchitectureTests
{
    [Fact]
    public void Game_and_engine_reach_no_native_backend()
    {
        foreach (var assembly in new[] { typeof(GlobalVariables).Assembly, typeof(CanopyDash.Engine.EngineContext).Assembly })
        {
            var names = assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
            Assert.DoesNotContain(names, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        }
    }

    [Fact]
    public void No_extension_method_hides_behind_an_instance_method_of_the_same_name()
    {
        // An instance method always wins over an extension of the same name, so such an extension is
        // dead code that silently stops mattering: a stand-in left behind after the real method came.
        var shadowed = new List<string>();
        foreach (var type in typeof(GlobalVariables).Assembly.GetTypes())
        {
            if (!type.IsAbstract || !type.IsSealed) continue;
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!m.IsDefined(typeof(ExtensionAttribute), false)) continue;
                var target = m.GetParameters()[0].ParameterType;
                var rest = m.GetParameters().Skip(1).Select(p => p.ParameterType).ToArray();
                if (target.GetMethod(m.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, rest) != null)
                    shadowed.Add($"{type.Name}.{m.Name}({target.Name})");
            }
        }
        Assert.Empty(shadowed);
    }
}
