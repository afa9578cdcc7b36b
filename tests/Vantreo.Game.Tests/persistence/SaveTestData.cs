/*
 * Makes saved games full of recognisable values and compares two of them in depth. Filled and
 * AssertSameRecord both go through the field lists of SaveRecordKinds by reflection, so a new
 * field there is filled and compared without a change here. FullState puts the records under
 * entity id and component name, and AssertSameState goes down the same two levels before comparing
 * records. Lists of records are handled by recursion on both sides.
 */
using System.Collections;

namespace Vantreo.Game.Tests.Persistence;

/// <summary>Records filled with distinct values, and a deep field-by-field comparison.</summary>
static class SaveTestData
{
    /// <summary>A record of the kind with every field set to a value that differs from its zero value and from the other fields.</summary>
    public static object Filled(SaveRecordKind kind, int seed)
    {
        var record = Activator.CreateInstance(kind.Type)!;
        // Seed 1 numbers the fields 101, 102 and so on, and seed 2 starts at 201, so values read
        // into the wrong field or record show up.
        var n = seed * 100;
        foreach (var f in kind.Fields)
        {
            n++;
            // At n = 101 an int is 101, a float 101.25, a bool true and a date UTC. The odd number
            // of ticks shows up a loss of precision below a second.
            object value = f.Type switch
            {
                SaveFieldType.Int32 => n,
                SaveFieldType.Float => n + 0.25f,
                SaveFieldType.Bool => n % 2 == 1,
                SaveFieldType.DateTime => new DateTime(2026, 1, 1, 0, 0, 0, n % 2 == 0 ? DateTimeKind.Local : DateTimeKind.Utc).AddTicks(n * 1234567L),
                SaveFieldType.Int32List => new List<int> { n, -n, 3 },
                _ => ObjectiveList(f, n),
            };
            f.Info.SetValue(record, value);
        }
        return record;
    }

    static IList ObjectiveList(SaveField f, int n)
    {
        // The element type is known only at run time, and the field accepts only a list of exactly
        // that type.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(f.Element!.Type))!;
        list.Add(Filled(f.Element, n));
        // A different seed from the first record, so a swapped order is noticed.
        list.Add(Filled(f.Element, n + 1));
        return list;
    }

    public static void AssertSameRecord(object expected, object actual)
    {
        Assert.Equal(expected.GetType(), actual.GetType());
        foreach (var f in SaveRecordKinds.ByType(expected.GetType())!.Fields)
        {
            var a = f.Info.GetValue(expected);
            var b = f.Info.GetValue(actual);
            switch (a)
            {
                // Comparing two dates with Equals ignores Kind, so ticks and kind are checked one
                // by one.
                case DateTime da:
                    var db = Assert.IsType<DateTime>(b);
                    Assert.Equal(da.Ticks, db.Ticks);
                    Assert.Equal(da.Kind, db.Kind);
                    break;
                // Must stand before the IList case, which a list of ints would match too; its
                // items are not records and have no field list.
                case List<int> la:
                    Assert.Equal(la, Assert.IsType<List<int>>(b));
                    break;
                case IList ra:
                    var rb = Assert.IsAssignableFrom<IList>(b);
                    Assert.Equal(ra.Count, rb.Count);
                    for (var i = 0; i < ra.Count; i++) AssertSameRecord(ra[i]!, rb[i]!);
                    break;
                // A null field matches none of the types above and lands here, so the other side
                // must be null as well.
                default:
                    Assert.Equal(a, b);
                    break;
            }
        }
    }

    /// <summary>A saved game with one entity per component kind, plus one entity holding two records.</summary>
    public static Dictionary<string, object> FullState(int seed = 1)
    {
        var state = new Dictionary<string, object>(StringComparer.Ordinal);
        var i = 0;
        foreach (var kind in SaveRecordKinds.All)
        {
            // Kinds without a component have no entity of their own; they can appear only inside
            // other records.
            if (kind.Component == null) continue;
            state[$"entity-{kind.Component}"] = new Dictionary<string, object>(StringComparer.Ordinal) { [kind.Component] = Filled(kind, seed + i++) };
        }
        // The higher seeds keep these values apart from those given out in the loop.
        state["GameManager"] = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["PlayerStatistics"] = Filled(SaveRecordKinds.ByName("PlayerStatistics.SaveData")!, seed + 50),
            ["GameManagerInfo"] = Filled(SaveRecordKinds.ByName("SaveData")!, seed + 60),
        };
        return state;
    }

    public static void AssertSameState(IReadOnlyDictionary<string, object> expected, IReadOnlyDictionary<string, object> actual)
    {
        // Keys are sorted because the order of entries does not matter. Once they agree, the
        // lookups below cannot miss.
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), actual.Keys.Order(StringComparer.Ordinal));
        foreach (var (id, entity) in expected)
        {
            var e = (IReadOnlyDictionary<string, object>)entity;
            var a = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object>>(actual[id]);
            Assert.Equal(e.Keys.Order(StringComparer.Ordinal), a.Keys.Order(StringComparer.Ordinal));
            foreach (var (component, record) in e) AssertSameRecord(record, a[component]);
        }
    }
}
