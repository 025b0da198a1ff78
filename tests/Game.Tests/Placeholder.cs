/*
 * Touches an engine type so its assembly must resolve and load.
 */
namespace Kestrune.Game.Tests;

public class BuildTests
{
    [Fact]
    public void GameAssemblyLoads() => Assert.NotNull(typeof(Kestrune.Engine.Runtime).Assembly);
}
