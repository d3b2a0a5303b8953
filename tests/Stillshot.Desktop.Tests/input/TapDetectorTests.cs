namespace Stillshot.Desktop.Tests;

/// <summary>Which raw clicks the window library lost and must be made up for, frame by frame.</summary>
public sealed class TapDetectorTests
{
    /// <summary>
    /// One string per frame for the left button: 'L' the library saw it pressed or held, 'd' a raw press, 'u' a
    /// raw release, in that order within the frame.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "du", "", "" })]                    // a tap between two frames: the library saw nothing
    [InlineData(0, new[] { "d", "L", "L", "Lu", "", "" })]     // a slow click the library saw
    [InlineData(0, new[] { "L", "Ld", "u", "", "" })]          // the library read the press a frame before the raw side
    [InlineData(0, new[] { "du", "L", "", "" })]               // the raw side a frame ahead of the library
    [InlineData(2, new[] { "du", "", "du", "", "" })]          // two taps
    [InlineData(0, new[] { "u", "", "" })]                     // a release with no press (held since before start)
    public void A_raw_click_counts_only_when_the_library_missed_it(int taps, string[] frames)
    {
        var d = new TapDetector();
        int found = 0;
        foreach (var frame in frames)
        {
            d.BeginFrame();
            foreach (char c in frame)
            {
                if (c == 'L') d.LibrarySaw(0);
                else d.Raw(0, c == 'd');
            }
            if (d.LostTap(0)) found++;
            Assert.False(d.LostTap(1));
        }
        Assert.Equal(taps, found);
    }
}
