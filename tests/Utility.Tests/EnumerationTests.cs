/*
 * Checks how Enumeration finds, compares, orders and stores members that its subclasses declare as
 * static fields. The small classes at the top are the subjects: Planet and DwarfPlanet form a base
 * and a derived class, Fruit counts its Equals calls, and Broken and Holey carry a field that
 * makes lookups fail. The tests read declared members through the static lookups and build further
 * instances with Planet.Make or Restored, which bypass the declared fields. Fruit.equalsCalls is
 * shared static state, so the test that reads it sets it to zero first.
 */
using System.Runtime.CompilerServices;
using Ostra_Framework;
using Xunit;

namespace Utility.Tests;

public class Planet : Enumeration
{
    public static readonly Planet Mercury = new(1, "Mercury");
    public static readonly Planet Venus = new(2, "Venus");
    public static readonly Planet Earth = new(3, "Earth");
    /// <summary>
    /// Shares id 2 with Venus, so a lookup by id yields Venus, the earlier declaration, while a
    /// lookup by name still reaches this one. Moving it above Venus would change the results the
    /// tests expect.
    /// </summary>
    public static readonly Planet Morningstar = new(2, "Morningstar");

    protected Planet(int id, string name) : base(id, name) { }
    /// <summary>
    /// The constructor is protected, so tests use this to get an instance that is not a declared
    /// member, such as a second object with id 2.
    /// </summary>
    public static Planet Make(int id, string name) => new(id, name);
    public override Type Type => typeof(Planet);
}

public sealed class DwarfPlanet : Planet
{
    public static readonly DwarfPlanet Pluto = new(9, "Pluto");

    DwarfPlanet(int id, string name) : base(id, name) { }
    /// <summary>
    /// Without this override Pluto would report Planet as its Type, yet it has to differ from a
    /// Planet that also has id 9.
    /// </summary>
    public override Type Type => typeof(DwarfPlanet);
}

public sealed class Fruit : Enumeration
{
    public static readonly Fruit Apple = new(1, "Apple");
    /// <summary>
    /// Goes up with each Equals(object) call on a Fruit, so a count of 0 shows that the operator
    /// decided by itself.
    /// </summary>
    public static int equalsCalls;

    Fruit(int id, string name) : base(id, name) { }
    public override Type Type => typeof(Fruit);

    public override bool Equals(object? obj)
    {
        equalsCalls++;
        return base.Equals(obj);
    }

    public override int GetHashCode() => base.GetHashCode();
}

public sealed class Broken : Enumeration
{
    public static readonly Broken First = new(1, "First");
    /// <summary>
    /// An int among the public static fields cannot be cast to a member, and that makes the lookups
    /// on this class throw.
    /// </summary>
    public static int NotAMember = 5;

    Broken(int id, string name) : base(id, name) { }
    public override Type Type => typeof(Broken);
}

public sealed class Holey : Enumeration
{
    public static readonly Holey First = new(1, "First");
    /// <summary>
    /// Stays null because nothing assigns it. Listing the members returns it as a null entry, and a
    /// search by name fails on reaching it.
    /// </summary>
    public static Holey? Missing;

    Holey(int id, string name) : base(id, name) { }
    public override Type Type => typeof(Holey);
}

public class EnumerationTests
{
    static Planet Restored(int id)
    {
        // How stored data comes back: an instance made without a constructor, with only its id filled in.
        var member = (Planet)RuntimeHelpers.GetUninitializedObject(typeof(Planet));
        member.ID = id;
        return member;
    }

    [Fact]
    public void Members_are_the_class_own_static_fields_in_declaration_order()
    {
        // Names are compared, not members: Venus and Morningstar equal each other, so a swap of
        // the two would go unnoticed. Pluto is absent although its class derives from Planet.
        Assert.Equal(new[] { "Mercury", "Venus", "Earth", "Morningstar" }, Enumeration.GetMerbersOf(typeof(Planet)).Select(m => m.Name));
        Assert.Equal(new[] { DwarfPlanet.Pluto }, Enumeration.GetMerbersOf<DwarfPlanet>());
        Assert.Same(Planet.Venus, Enumeration.GetMemberByID<Planet>(2));
        Assert.Same(Planet.Earth, Enumeration.GetMemberByID(typeof(Planet), 3));
        Assert.Null(Enumeration.GetMemberByID<Planet>(42));
        Assert.Same(Planet.Morningstar, Enumeration.GetMemberByName<Planet>("Morningstar"));
        Assert.Null(Enumeration.GetMemberByName<Planet>("earth"));
        Assert.Null(Enumeration.GetMemberByName(typeof(Planet), "Pluto"));
        Assert.Empty(Enumeration.GetAllDefinitions());
    }

    [Fact]
    public void Equality_hash_and_text_form()
    {
        var copy = Planet.Make(2, "Second name");
        Assert.True(copy == Planet.Venus);
        Assert.True(copy.Equals(Planet.Venus));
        Assert.Equal(Planet.Venus.GetHashCode(), copy.GetHashCode());
        // The hash is made of id and class only, here 794 combined with the hash of the type. The
        // name plays no part, which is why the copy with another name matches.
        Assert.Equal(unchecked(2 * 397) ^ typeof(Planet).GetHashCode(), copy.GetHashCode());
        Assert.True(Planet.Venus == Planet.Morningstar); // same class, same id

        // Both have id 1, so only the class tells them apart.
        Assert.False(Planet.Mercury.Equals(Fruit.Apple));
        Assert.False(Planet.Mercury == (Enumeration)Fruit.Apple);
        Assert.True(Planet.Mercury != (Enumeration)Fruit.Apple);
        Assert.False(Planet.Mercury.Equals("Mercury"));
        Assert.False(Planet.Mercury.Equals(null));
        // The second half is the telling one: id 9 and the name agree there, and the subclass
        // alone makes the two unequal.
        Assert.False(Planet.Mercury.Equals(DwarfPlanet.Pluto) || DwarfPlanet.Pluto.Equals(Planet.Make(9, "Pluto")));

        Assert.Equal("Utility.Tests.Planet, ID: 3, Name: Earth", Planet.Earth.ToString());
    }

    [Fact]
    public void The_operator_with_empties_does_not_ask_equals()
    {
        Fruit? none = null, alsoNone = null;
        Fruit.equalsCalls = 0;
        Assert.True(none == alsoNone);
        Assert.False(Fruit.Apple == none);
        Assert.False(none == Fruit.Apple);
        Assert.True(none != Fruit.Apple);
        Assert.Equal(0, Fruit.equalsCalls);
        var apple = Fruit.Apple;
        Assert.True(apple == Fruit.Apple);
        Assert.Equal(0, Fruit.equalsCalls); // same object: no call either
    }

    [Fact]
    public void A_member_restored_from_its_id_takes_the_declared_name()
    {
        var restored = Restored(2);
        Assert.True(restored == Planet.Venus);
        Assert.Equal("Venus", restored.Name); // the first declared member with id 2
        Assert.Equal("Utility.Tests.Planet, ID: 2, Name: Venus", restored.ToString());
        // An empty name given to the constructor is replaced in the same way as a missing one.
        Assert.Equal("Venus", Planet.Make(2, "").Name);
        // No member has id 77, so the name falls back to empty text and not to null.
        Assert.Equal("", Restored(77).Name);
        Assert.Equal("Earth", Restored(3).Name);
    }

    [Fact]
    public void The_stored_form_keeps_only_the_id()
    {
        Assert.Equal("{\"id\":2}", Engine.RecordJson.ToJson(Planet.Venus));
        var back = Engine.RecordJson.FromJson<Planet>("{\"id\":3,\"name\":\"ignored\"}");
        Assert.True(back == Planet.Earth);
        Assert.Equal("Earth", back.Name);
    }

    [Fact]
    public void Ordering_is_by_id_alone()
    {
        // The result is a sign, not a distance: 1 against 3 gives -1, not -2.
        Assert.Equal(-1, Planet.Mercury.CompareTo(Planet.Earth));
        Assert.Equal(1, Planet.Earth.CompareTo(Planet.Venus));
        // The class is not compared, so 0 here does not mean that Equals would return true.
        Assert.Equal(0, Planet.Mercury.CompareTo(Fruit.Apple));
        Assert.Throws<ArgumentException>(() => Planet.Mercury.CompareTo(null));
        Assert.Throws<ArgumentException>(() => Planet.Mercury.CompareTo(3));
        Assert.Equal(new[] { Planet.Mercury, Planet.Venus, Planet.Earth }, new[] { Planet.Earth, Planet.Mercury, Planet.Venus }.OrderBy(p => p));
    }

    [Fact]
    public void Malformed_enumeration_classes_fail_the_lookups()
    {
        Assert.Throws<InvalidCastException>(() => Enumeration.GetMerbersOf<Broken>());
        // Id 1 belongs to First, which is declared before the int field, and the lookup fails all
        // the same.
        Assert.Throws<InvalidCastException>(() => Enumeration.GetMemberByID<Broken>(1));
        Assert.Contains(null, Enumeration.GetMerbersOf(typeof(Holey)));
        Assert.Throws<NullReferenceException>(() => Enumeration.GetMemberByName<Holey>("Nope"));
    }
}
