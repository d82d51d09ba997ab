/*
 * Writes a whole frame log to a temporary CSV file and reads it back as text, then separately
 * checks how a time in milliseconds is matched to a frame. Each frame goes through begin, step,
 * draw and end in that order, and one write follows the last.
 */
namespace Holdout.Desktop.Tests;

[Collection(nameof(NativeMemory))]
public sealed class FrameLogTests
{
    [Fact]
    public void Every_row_has_the_header_s_columns_and_each_frame_its_own_triangle_counts()
    {
        string path = Path.Combine(Path.GetTempPath(), $"holdout-framelog-{Guid.NewGuid():N}.csv");
        try
        {
            var log = new FrameLog(path, 130);
            for (int i = 0; i < 130; i++)
            {
                log.BeginFrame();
                log.StepDone();
                log.DrawDone();
                // The counts differ by frame and by column, so a shifted row or swapped columns
                // fail: i = 2 gives 1002 and 4.
                log.EndFrame(gpuObjects: 5, mainTriangles: 1000 + i, shadowTriangles: 2 * i);
            }
            log.Write();

            string[] lines = File.ReadAllLines(path);
            // The header is the file's second line; the frames start on the third.
            string[] header = lines[1].Split(',');
            int main = Array.IndexOf(header, "main_triangles"), shadow = Array.IndexOf(header, "shadow_triangles");
            Assert.True(main > 0 && shadow > 0);
            string[] rows = lines[2..];
            Assert.Equal(130, rows.Length);
            for (int i = 0; i < rows.Length; i++)
            {
                string[] f = rows[i].Split(',');
                Assert.Equal(header.Length, f.Length);
                Assert.Equal((1000 + i).ToString(), f[main]);
                Assert.Equal((2 * i).ToString(), f[shadow]);
                // The memory columns are filled once a second (frames 1, 61, 121) and left empty between.
                Assert.Equal(i % 60 == 0, f[6].Length > 0);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(5.0, 1)]
    [InlineData(10.0, 1)]
    [InlineData(10.5, 2)]
    [InlineData(30.0, 3)]
    [InlineData(31.0, 0)]
    public void A_collection_is_put_in_the_first_frame_that_ended_after_it_began(double ms, int frame)
    {
        // Frames count from 1 and an end equal to the time still matches, so 10.0 gives 1 and 10.5
        // gives 2; past the last end the result is 0.
        Assert.Equal(frame, FrameLog.FrameAt(ms, [10.0, 20.0, 30.0]));
    }
}
