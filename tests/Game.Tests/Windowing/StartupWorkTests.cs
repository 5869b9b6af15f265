/*
 * Gives StartupWork a configure callback that throws and checks that the exception comes out of
 * TakeHost, with its type and message kept, and not out of the constructor.
 */
using Desktop.Windowing;
using Platform;

namespace Game.Tests.Windowing;

[Collection(WindowAndDirectory.Name)]
public class StartupWorkTests
{
    [Fact]
    public void A_fault_while_building_the_host_on_its_thread_is_raised_where_the_host_is_taken()
    {
        var data = Directory.CreateTempSubdirectory("summit-haul-startup-");
        try
        {
            // Declared inside the try, so it is disposed before the finally block deletes its data
            // directory.
            using var startup = new StartupWork(
                new EngineOptions { Seed = 1, DataDirectory = data.FullName },
                _ => throw new InvalidOperationException("no build list today"));

            var fault = Assert.Throws<InvalidOperationException>(() => startup.TakeHost());
            Assert.Equal("no build list today", fault.Message);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
