namespace Fawnstep.Tests;

public class HeadlessHostTests
{
    [Fact]
    public void Two_headless_games_one_after_another_in_one_process_give_the_same_summary()
    {
        var summaries = new string[2];
        for (var i = 0; i < summaries.Length; i++)
        {
            var data = Directory.CreateTempSubdirectory("fawnstep-twice-").FullName;
            try
            {
                summaries[i] = HeadlessRun.Play(LaunchOptions.Parse(["--headless", "2400", "--data", data, "--seed", "5"]), 2400);
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }

        Assert.Contains("tiles landed: ", summaries[0]);
        Assert.DoesNotContain("tiles landed: 0", summaries[0]);
        Assert.Equal(summaries[0], summaries[1]);
    }
}
