/*
 * Checks which folder DataFolder.Path picks when several sources are set. The test goes from the
 * weakest source to the strongest and leaves the weaker ones in place, so each step shows that the
 * newly added one wins.
 */
using Quelvar.Platform.Core;
using Quelvar.Platform.Storage;

namespace Quelvar.Platform.Tests.Storage;

// The environment variables are the process's: nothing else runs while this test changes them.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "process environment";
}

[Collection(ProcessEnvironmentCollection.Name)]
public class DataFolderTests
{
    [Fact]
    public void TheFlowFolderTheProgramFolderTheVariableAndTheOsFolderTakePrecedenceInThatOrder()
    {
        using var context = new EngineContext();
        using var folder = new TestFolder();
        // Null here means the variable was unset, and writing null back in the finally block
        // unsets it again.
        var oldVariable = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder.File("xdg"));
            // A value set on the machine would hide the OS folder checked next.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
            if (OperatingSystem.IsLinux())
            {
                Assert.Equal(Path.Combine(folder.Path, "xdg", "Fawnstep"), DataFolder.Path);
            }

            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, folder.File("variable"));
            Assert.Equal(folder.File("variable"), DataFolder.Path);

            DataFolder.Configure(folder.File("program"));
            Assert.Equal(folder.File("program"), DataFolder.Path);

            using (DataFolder.Use(folder.File("flow")))
            {
                Assert.Equal(folder.File("flow"), DataFolder.Path);
                // The expected path has a forward slash even on Windows, where Path.Combine would
                // put a backslash.
                Assert.Equal(folder.File("flow") + "/save.data", DataFolder.GetFilePath("save.data"));
                Assert.True(Directory.Exists(folder.File("flow")));
            }

            // Disposing the scope brings the configured folder back.
            Assert.Equal(folder.File("program"), DataFolder.Path);
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, oldVariable);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }
}
