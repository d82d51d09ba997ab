/*
 * Checks that Program.RenderSounds turns a folder it cannot create into exit code 1 and a readable
 * message on the error writer, with nothing on the output writer.
 */
namespace Holdout.Desktop.Tests;

public sealed class RenderSoundsTests
{
    [Fact]
    public void A_folder_that_cannot_be_made_is_reported_in_plain_words_without_a_stack_trace()
    {
        // A regular file where a parent folder should be: no user, root included, can make the folder.
        string file = Path.Combine(Path.GetTempPath(), "holdout-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "");
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            int code = Program.RenderSounds(Path.Combine(file, "wav"), output, errors);
            Assert.Equal(1, code);
            Assert.StartsWith("holdout: could not write the sounds to ", errors.ToString());
            // Stack frames in a printed .NET exception start this way, so printing the whole
            // exception would fail here.
            Assert.DoesNotContain("   at ", errors.ToString());
            Assert.Equal("", output.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }
}
