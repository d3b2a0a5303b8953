/*
 * Checks that IndexedList keeps the position stored in each member equal to its real place through
 * removals in several orders.
 */
namespace Stillshot.Platform.Tests.Scene;

public class IndexedListTests
{
    sealed class Member(int id) : IIndexedListMember
    {
        public readonly int Id = id;
        public int ListIndex { get; set; } = -1;
    }

    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 4 })]
    [InlineData(new[] { 2, 2, 0, 4 })]
    [InlineData(new[] { 4, 3, 2, 1, 0 })]
    public void Removing_in_any_order_keeps_every_members_index_true_and_a_second_add_or_remove_does_nothing(int[] removals)
    {
        var list = new IndexedList<Member>();
        var all = Enumerable.Range(0, 5).Select(i => new Member(i)).ToArray();
        foreach (var m in all) list.Add(m);
        // Adding a member that is already present must leave the count at five.
        list.Add(all[1]);
        Assert.Equal(5, list.Count);

        var left = all.ToHashSet();
        foreach (int r in removals)
        {
            list.Remove(all[r]);
            left.Remove(all[r]);
            // An index of -1 marks a member outside the list. In the case 2, 2, 0, 4 the second
            // removal of 2 changes nothing, so two members remain.
            Assert.Equal(-1, all[r].ListIndex);
            Assert.Equal(left.Count, list.Count);
            for (int i = 0; i < list.Count; i++) Assert.Equal(i, list[i].ListIndex);
        }
        Assert.Equal(left.Select(m => m.Id).Order(), list.Items.Select(m => m.Id).Order());
    }
}
