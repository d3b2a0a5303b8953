/*
 * Checks how a UiLabel holds numeric counts beside plain text: what it reads back as, when its
 * Version rises, and that setting a count or writing it into a caller's buffer allocates nothing.
 * Allocation is measured as the difference in this thread's allocated bytes, so calls that create
 * strings are kept outside the measured stretch.
 */
namespace Stillshot.Platform.Tests;

/// <summary>A HUD count is kept as numbers and written out only when read, so a counter that moves every shot costs nothing headless.</summary>
public class UiLabelCountTests
{
    [Fact]
    public void A_count_reads_as_its_text_bumps_the_version_only_on_a_change_and_a_plain_text_replaces_it()
    {
        var f = new UiFixture();
        var label = f.Root().AddComponent<UiLabel>();
        label.Text = "7/50";
        int v = label.Version;

        // The characters are the same as the text before, yet the version rises because the source
        // changed from text to count. Repeating the same count leaves it alone.
        label.SetCount(7, 50);
        Assert.Equal("7/50", label.Text);
        Assert.Equal(v + 1, label.Version);
        label.SetCount(7, 50);
        Assert.Equal(v + 1, label.Version);

        label.SetCount(-3, 1234567890);
        Assert.Equal("-3/1234567890", label.Text);
        label.SetCount(12);
        Assert.Equal("12", label.Text);
        // Three rises so far: text to 7/50, then -3/1234567890, then 12.
        Assert.Equal(v + 3, label.Version);

        // The same characters set as text over a count still count as a change of source, and then read back as set.
        label.Text = "12";
        Assert.Equal("12", label.Text);
        label.SetCount(12);
        Assert.Equal("12", label.Text);
        Assert.Equal(v + 5, label.Version);

        // Text is not read inside the loop, since reading it would write the count out as a
        // string.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) label.SetCount(i, 100 - i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("99/1", label.Text);
    }

    [Fact]
    public void A_drawer_reads_a_count_as_characters_and_asks_whether_there_is_text_without_writing_it_out()
    {
        var f = new UiFixture();
        var label = f.Root().AddComponent<UiLabel>();
        Span<char> chars = stackalloc char[UiLabel.CountChars];
        Assert.False(label.HasText);
        label.Text = "AMMO";
        Assert.True(label.HasText);
        // Plain text is no count, so the call reports false and the drawer has to use Text
        // instead.
        Assert.False(label.TryWriteCount(chars, out _));

        // The two extremes give -2147483648/2147483647, 22 characters, the longest pair of ints
        // the buffer has to hold.
        label.SetCount(int.MinValue, int.MaxValue);
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool has = label.HasText;
        Assert.True(label.TryWriteCount(chars, out int n));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(has);
        Assert.Equal(0, bytes);
        Assert.Equal(label.Text, chars[..n].ToString());
        // Zero still counts as text and is drawn as 0, not treated as empty.
        label.SetCount(0);
        Assert.True(label.HasText);
        Assert.True(label.TryWriteCount(chars, out n));
        Assert.Equal("0", chars[..n].ToString());
    }

    /// <summary>
    /// The cases cover a fraction, a whole number without a decimal point, zero, a value that fills
    /// seven digits and one that needs an exponent.
    /// </summary>
    [Theory]
    [InlineData(72.5f, "72.5")]
    [InlineData(125f, "125")]
    [InlineData(0f, "0")]
    [InlineData(33.33333f, "33.33333")]
    [InlineData(float.MaxValue, "3.402823E+38")]
    public void A_number_reads_as_seven_digits_at_most_and_a_drawer_writes_it_without_a_string(float value, string shown)
    {
        var f = new UiFixture();
        var label = f.Root().AddComponent<UiLabel>();
        Span<char> chars = stackalloc char[UiLabel.CountChars];
        label.SetCount(value);
        int v = label.Version;
        // Setting an equal number again must not raise the version.
        label.SetCount(value);
        Assert.Equal(v, label.Version);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(label.TryWriteCount(chars, out int n));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(shown, chars[..n].ToString());
        Assert.Equal(shown, label.Text);
    }
}
