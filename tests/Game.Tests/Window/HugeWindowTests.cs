// A window asked for far larger than the screen (16384 x 16384) is made as large as the screen, says so,
// and the scripted run finishes with drawn pictures of that size instead of taking minutes a frame and
// reading back black.
namespace Stickstorm.Game.Tests.Window;

public sealed class HugeWindowTests
{
    [WindowFact]
    public void A_window_larger_than_the_screen_is_capped_to_it_and_the_run_finishes_with_drawn_pictures()
    {
        string root = Path.Combine(Path.GetTempPath(), "stickstorm-huge-" + Guid.NewGuid().ToString("N"));
        string shots = Path.Combine(root, "shots");
        Directory.CreateDirectory(root);
        try
        {
            var args = new[] { "--demo", "--width", "16384", "--height", "16384", "--screenshot-dir", shots, "--exit-when-done", "--data-dir", Path.Combine(root, "data") };
            var p = GameProcess.RunOnDisplay(args, TimeSpan.FromSeconds(120), root, () => { if (Directory.Exists(shots)) Directory.Delete(shots, true); });
            Assert.True(p.ExitCode == 0, p.Describe());
            var note = System.Text.RegularExpressions.Regex.Match(p.Stderr, @"the window is (\d+)x(\d+), the most this screen holds \(asked for 16384x16384\)");
            Assert.True(note.Success, p.Describe());
            int w = int.Parse(note.Groups[1].Value), h = int.Parse(note.Groups[2].Value);
            Assert.True(w < 16384 && h < 16384);
            var files = Directory.GetFiles(shots, "*.png");
            Assert.NotEmpty(files);
            foreach (var f in files)
            {
                var img = PngReader.Read(f);
                Assert.Equal((w, h), (img.Width, img.Height));
                int colours = img.Variety(step: 8).colours;
                Assert.True(colours > 50, $"{Path.GetFileName(f)} looks blank ({colours} colours)");
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
