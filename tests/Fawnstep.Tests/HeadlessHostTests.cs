/*
 * Plays the same seeded headless game twice inside the test process, on two separate data folders,
 * and requires equal summaries although the second game finds the first one's rendered music in
 * its cache.
 */
namespace Fawnstep.Tests;

public class HeadlessHostTests
{
    [Fact]
    public void Two_headless_games_one_after_another_in_one_process_give_the_same_summary_whether_the_music_is_rendered_or_read_from_the_cache()
    {
        var summaries = new string[2];
        var folders = new[] { Directory.CreateTempSubdirectory("fawnstep-twice-").FullName, Directory.CreateTempSubdirectory("fawnstep-twice-").FullName };
        try
        {
            summaries[0] = HeadlessRun.Play(LaunchOptions.Parse(["--headless", "2400", "--data", folders[0], "--seed", "5"]), 2400);

            // The second game starts with the renders the first one stored, and nothing else of its data.
            var cache = Directory.CreateDirectory(Path.Combine(folders[1], "cache")).FullName;
            var renders = Directory.GetFiles(Path.Combine(folders[0], "cache"), "*.pcm");
            // Guards the premise: with no renders to copy, the second game would start as cold as
            // the first and equal summaries would say nothing about the cache.
            Assert.NotEmpty(renders);
            foreach (var render in renders) File.Copy(render, Path.Combine(cache, Path.GetFileName(render)));
            summaries[1] = HeadlessRun.Play(LaunchOptions.Parse(["--headless", "2400", "--data", folders[1], "--seed", "5"]), 2400);
        }
        finally
        {
            foreach (var folder in folders) Directory.Delete(folder, recursive: true);
        }

        Assert.Contains("tiles landed: ", summaries[0]);
        // Two games that both landed nothing would also compare equal.
        Assert.DoesNotContain("tiles landed: 0", summaries[0]);
        Assert.Equal(summaries[0], summaries[1]);
    }
}
