// The engine layer shows the desktop host only its public face: the host is one of several hosts and must be
// replaceable without reaching into the engine. Only this test project may see the internals.
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Stickstorm.Platform.Tests;

public class AssemblyBoundaryTests
{
    [Fact]
    public void The_engine_layer_grants_its_internals_to_its_own_tests_only()
    {
        var granted = typeof(World).Assembly.GetCustomAttributes<InternalsVisibleToAttribute>()
            .Select(a => a.AssemblyName.Split(',')[0].Trim())
            .Order()
            .ToArray();
        Assert.Equal(new[] { "Stickstorm.Platform.Tests" }, granted);
    }
}
