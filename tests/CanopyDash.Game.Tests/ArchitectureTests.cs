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
}
