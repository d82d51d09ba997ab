using System.Numerics;
using PhysicsApi = Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

/// <summary>
/// The physics world walks its colliders and bodies in the order they first joined: members keep their slots
/// while switched off, a destroyed member's slot goes to a newcomer, and the walk never meets one that is away.
/// </summary>
public sealed class SlotListTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private sealed class Member(string name)
    {
        public string Name { get; } = name;
        public int Slot = -1;
        public override string ToString() => Name;
    }

    private static string Walk(SlotList<Member> list)
    {
        var names = new List<string>();
        for (int i = 0; i < list.End; i++)
        {
            Member? m = list[i];
            if (m != null) names.Add(m.Name);
        }
        return string.Join(" ", names);
    }

    private static Member[] Join(SlotList<Member> list, params string[] names)
    {
        var members = new Member[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            members[i] = new Member(names[i]);
            members[i].Slot = list.Add(members[i], members[i].Slot);
        }
        return members;
    }

    [Fact]
    public void Members_that_leave_and_come_back_in_any_order_keep_their_first_places()
    {
        var list = new SlotList<Member>(2);
        Member[] m = Join(list, "a", "b", "c", "d", "e");
        list.Remove(m[3].Slot);
        list.Remove(m[0].Slot);
        list.Remove(m[2].Slot);
        Assert.Equal("b e", Walk(list));
        Assert.Equal(2, list.Count);

        foreach (int i in new[] { 2, 3, 0 }) m[i].Slot = list.Add(m[i], m[i].Slot);

        Assert.Equal("a b c d e", Walk(list));
        Assert.Equal(5, list.Count);
        Assert.Equal(5, list.End);
    }

    [Fact]
    public void Adding_a_member_already_in_changes_nothing_and_removing_an_empty_slot_is_ignored()
    {
        var list = new SlotList<Member>(4);
        Member[] m = Join(list, "a", "b");
        int slot = m[1].Slot;
        Assert.Equal(slot, list.Add(m[1], slot));
        list.Remove(m[0].Slot);
        list.Remove(m[0].Slot);
        list.Remove(99);
        Assert.Equal("b", Walk(list));
        Assert.Equal(1, list.Count);
    }

    [Fact]
    public void A_destroyed_members_slot_goes_to_a_newcomer_and_free_slots_at_the_end_shorten_the_walk()
    {
        var list = new SlotList<Member>(4);
        Member[] m = Join(list, "a", "b", "c", "d");
        list.Release(m[1], m[1].Slot);
        Member[] late = Join(list, "x");
        Assert.Equal(m[1].Slot, late[0].Slot);
        Assert.Equal("a x c d", Walk(list));

        // The old holder coming back after its slot went to another is given a new one.
        m[1].Slot = list.Add(m[1], m[1].Slot);
        Assert.Equal("a x c d b", Walk(list));

        list.Release(m[1], m[1].Slot);
        list.Remove(m[3].Slot);
        list.Release(m[3], m[3].Slot);
        list.Release(m[2], m[2].Slot);
        Assert.Equal(2, list.End);
        Assert.Equal("a x", Walk(list));
        // A slot given up twice, or by one that no longer holds it, is left alone.
        list.Release(m[2], m[2].Slot);
        list.Release(m[1], late[0].Slot);
        Assert.Equal("a x", Walk(list));
        Assert.Equal("y", Join(list, "y")[0].Name);
        Assert.Equal("a x y", Walk(list));
    }

    [Fact]
    public void Pooled_shots_switched_off_and_on_in_a_shuffled_order_are_stepped_where_they_first_joined()
    {
        var shots = new List<Rigidbody>();
        for (int i = 0; i < 8; i++)
        {
            Rigidbody shot = PhysicsFixture.Ball(new Vector3(i * 3f, 5f, 0f), 0.2f, layer: 4);
            shot.UseGravity = false;
            shots.Add(shot);
        }
        int[] firstSlots = shots.ConvertAll(s => s.Slot).ToArray();
        foreach (int i in new[] { 5, 1, 6, 2 }) shots[i].GameObject.SetActive(false);
        m_Host.RunFrames(2, 0.02f);
        foreach (int i in new[] { 2, 6, 5, 1 }) shots[i].GameObject.SetActive(true);

        Assert.Equal(firstSlots, shots.ConvertAll(s => s.Slot).ToArray());
        PhysicsWorld world = PhysicsWorld.For(m_Host.World);
        Assert.Equal(8, world.BodyCount);

        // A destroyed shot leaves the world for good; its slot serves the next shot made.
        shots[3].GameObject.Destroy();
        Assert.Equal(7, world.BodyCount);
        Rigidbody next = PhysicsFixture.Ball(new Vector3(0f, 9f, 0f), 0.2f, layer: 4);
        Assert.Equal(firstSlots[3], next.Slot);
        Assert.True(PhysicsApi.CheckSphere(new Vector3(0f, 9f, 0f), 0.1f, 1 << 4));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(9f, 5f, 0f), 0.1f, 1 << 4));
    }
}
