using System.Runtime.InteropServices;

namespace CanopyDash.Tests.Shared;

/// <summary>
/// Where a program of this repository is built for the configuration and framework of the running
/// test, and the dotnet host that runs it on the test's own runtime. Linked into each test project
/// that starts one as a child process.
/// </summary>
internal static class BuiltProgram
{
    /// <summary>The path of <paramref name="dllName"/> built from the project folder <paramref name="projectFolder"/> (relative to the repository root).</summary>
    public static string Dll(string projectFolder, string dllName) =>
        Path.Combine(RepositoryRoot(), projectFolder, "bin", Configuration, Framework, dllName);

    public static string ProjectFolder(string projectFolder) => Path.Combine(RepositoryRoot(), projectFolder);

    /// <summary>The configuration of the running test's build (Debug or Release).</summary>
    public static string Configuration => TestOutput().Parent?.Name ?? "Debug";

    private static string Framework => TestOutput().Name;

    private static DirectoryInfo TestOutput() => new(AppContext.BaseDirectory.TrimEnd('/'));

    private static string RepositoryRoot()
    {
        var root = TestOutput();
        while (root != null && !File.Exists(Path.Combine(root.FullName, "CanopyDash.slnx"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("The repository root (CanopyDash.slnx) was not found above the test folder.");
        return root.FullName;
    }

    /// <summary>The dotnet host that runs this test, so that the child runs on the same runtime.</summary>
    public static string DotnetHost()
    {
        string candidate = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", "dotnet"));
        if (File.Exists(candidate)) return candidate;
        string? hostPath = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(hostPath) && File.Exists(hostPath) ? hostPath : "dotnet";
    }
}
