/*
 * Tests QZSDKJsonData, a value that can hold a text, number, boolean, array or object and takes
 * its container kind from its first use. The tests reach it through its own members, its casts and
 * its IList and IDictionary faces, and mostly check the result through ToJson. Misuse is covered
 * by a table of actions with their expected error type and message. Small factories at the end
 * supply a fresh value, a one-member object and a one-element array.
 */
using System.Collections;

namespace Mirvo.Sdk.Tests.Json;

public class JsonDataTests
{
    /// <summary>
    /// Keyed by name so that the theory needs only a text. Some rows rest on less obvious rules:
    /// reading an absent member gives an empty text, so a second member read on it fails; casts do
    /// not widen, so an int is not readable as a long or double; and the last row casts a null
    /// reference, which must fail as an invalid cast and not as a null dereference.
    /// </summary>
    private static readonly Dictionary<string, (Action Misuse, Type Error, string Message)> Misuses = new()
    {
        ["member of a missing member"] = (() => _ = Fresh()["absent"]!["x"], typeof(InvalidOperationException), QZSDKJsonData.NotDictionaryMessage),
        ["member of an array"] = (() => _ = Array()["x"], typeof(InvalidOperationException), QZSDKJsonData.NotDictionaryMessage),
        ["Contains on a text"] = (() => ((QZSDKJsonData)"t").Contains("x"), typeof(InvalidOperationException), QZSDKJsonData.NotDictionaryMessage),
        ["Add on an object"] = (() => Object().Add(1), typeof(InvalidOperationException), QZSDKJsonData.NotListMessage),
        ["list face on a number"] = (() => ((IList)(QZSDKJsonData)1).Insert(0, 1), typeof(InvalidOperationException), QZSDKJsonData.NotListMessage),
        ["position on a fresh value"] = (() => _ = Fresh()[0], typeof(InvalidOperationException), QZSDKJsonData.NotInitializedMessage),
        ["Count of a text"] = (() => _ = ((ICollection)(QZSDKJsonData)"t").Count, typeof(InvalidOperationException), QZSDKJsonData.NotInitializedMessage),
        ["enumerating a number"] = (() => ((IEnumerable)(QZSDKJsonData)1).GetEnumerator(), typeof(InvalidOperationException), QZSDKJsonData.NotInitializedMessage),
        ["dictionary face key not a text"] = (() => ((IDictionary)Object())[1] = "v", typeof(ArgumentException), QZSDKJsonData.KeyNotTextMessage),
        ["wrap a 16-bit integer"] = (() => new QZSDKJsonData((object)(short)1), typeof(ArgumentException), QZSDKJsonData.UnableToWrapMessage),
        ["wrap a single"] = (() => Fresh().Add(1f), typeof(ArgumentException), QZSDKJsonData.UnableToWrapMessage),
        ["wrap no object"] = (() => new QZSDKJsonData((object?)null), typeof(ArgumentException), QZSDKJsonData.UnableToWrapMessage),
        ["wrap a list holding a single"] = (() => new QZSDKJsonData(new List<object> { 1f }), typeof(ArgumentException), QZSDKJsonData.UnableToWrapMessage),
        ["wrap a JsonData"] = (() => new QZSDKJsonData((object)Object()), typeof(ArgumentException), QZSDKJsonData.UnableToWrapMessage),
        ["double of an int"] = (() => _ = (double)(QZSDKJsonData)1, typeof(InvalidCastException), QZSDKJsonData.NotDoubleMessage),
        ["int of a long"] = (() => _ = (int)(QZSDKJsonData)1L, typeof(InvalidCastException), QZSDKJsonData.NotIntMessage),
        ["long of an int"] = (() => _ = (long)(QZSDKJsonData)1, typeof(InvalidCastException), QZSDKJsonData.NotLongMessage),
        ["string of an int"] = (() => _ = (string?)(QZSDKJsonData)0, typeof(InvalidCastException), QZSDKJsonData.NotStringMessage),
        ["bool of a text"] = (() => _ = (bool)(QZSDKJsonData)"True", typeof(InvalidCastException), QZSDKJsonData.NotBooleanMessage),
        ["int of no value"] = (() => _ = (int)QZSDKJsonMapper.ToObject("[null]")![0]!, typeof(InvalidCastException), QZSDKJsonData.NotIntMessage),
    };

    public static IEnumerable<object[]> MisuseNames => Misuses.Keys.Select(name => new object[] { name });

    [Theory]
    [MemberData(nameof(MisuseNames))]
    public void Misuse_fails_with_its_fixed_text(string misuse)
    {
        (Action act, Type error, string message) = Misuses[misuse];

        // Assert.Throws wants exactly this type, so a derived exception would fail the case.
        Exception thrown = Assert.Throws(error, act);

        Assert.Equal(message, thrown.Message);
    }

    /// <summary>
    /// A fresh value turns into an array or object on first write. The arguments must be checked
    /// before that happens, or a refused write would leave an empty container where "null" is
    /// expected.
    /// </summary>
    [Fact]
    public void A_failed_check_leaves_the_value_unchanged()
    {
        QZSDKJsonData fresh = Fresh();
        Assert.Throws<ArgumentException>(() => fresh.Add(1f));
        Assert.Throws<ArgumentNullException>(() => fresh[null!] = 1);
        Assert.Throws<ArgumentNullException>(() => fresh[null!]);
        Assert.True(QZSDKJsonData.IsNull(fresh));
        Assert.Equal("null", fresh.ToJson());
    }

    /// <summary>
    /// These texts matter because bridge answers are compared by them: 0 and "0" both show as 0,
    /// while true shows as "True" with a capital. The double 2.0 loses its point, and containers
    /// show a fixed label and not their content.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("\"0\"", "0")]
    [InlineData("-3", "-3")]
    [InlineData("5000000000", "5000000000")]
    [InlineData("1.5", "1.5")]
    [InlineData("2.0", "2")]
    [InlineData("true", "True")]
    [InlineData("false", "False")]
    [InlineData("\"\"", "")]
    [InlineData("{}", "JsonData object")]
    [InlineData("[]", "JsonData array")]
    public void Shows_the_display_text_by_which_answers_are_read(string json, string expected)
    {
        Assert.Equal(expected, QZSDKJsonMapper.ToObject(json)!.ToString());
        Assert.Equal("Uninitialized JsonData", Fresh().ToString());
    }

    [Fact]
    public void Casts_give_the_payload_of_the_exact_kind()
    {
        Assert.True((bool)(QZSDKJsonData)true);
        Assert.Equal(1.5, (double)(QZSDKJsonData)1.5);
        Assert.Equal(7, (int)(QZSDKJsonData)7);
        Assert.Equal(7L, (long)(QZSDKJsonData)7L);
        Assert.Equal("t", (string?)(QZSDKJsonData)"t");
        // Casting a null string still gives a wrapper object; only the text inside it is null, and
        // it is written as JSON null.
        Assert.Null((string?)(QZSDKJsonData)(string?)null);
        Assert.Equal("null", ((QZSDKJsonData)(string?)null).ToJson());
    }

    /// <summary>
    /// The indexer answers with an empty text for an absent member, while the dictionary face
    /// answers null. Neither stores anything, but the read already turns the fresh value into an
    /// object, hence "{}" at the end.
    /// </summary>
    [Fact]
    public void Reading_a_missing_member_gives_an_empty_text_that_is_not_stored()
    {
        QZSDKJsonData data = Fresh();

        QZSDKJsonData missing = data["absent"]!;

        Assert.Equal("", (string?)missing);
        Assert.False(data.Contains("absent"));
        Assert.Null(((IDictionary)data)["absent"]);
        Assert.Equal("{}", data.ToJson());
    }

    [Fact]
    public void Members_keep_the_place_where_they_were_first_set()
    {
        QZSDKJsonData data = Fresh();
        data["b"] = 1;
        data["a"] = 2;
        // Setting "b" again changes its value and keeps it in first place.
        data["b"] = 3;
        // Position 1 is "a", the second member set, so writing by place replaces 2 there and the
        // name stays.
        data[1] = "by place";

        Assert.Equal("{\"b\":3,\"a\":\"by place\"}", data.ToJson());
        Assert.Equal(3, (int)data[0]!);
        Assert.Equal(new[] { "b", "a" }, ((IDictionary)data).Keys.Cast<string>());
        Assert.Equal("b:3 a:by place", Entries(((IDictionary)data).GetEnumerator()));
        Assert.Equal("by place", (string?)data["a"]);
    }

    /// <summary>
    /// After "x" is removed, "y" and "z" keep their order. Values given through this face are
    /// wrapped on the way in, including the nested list.
    /// </summary>
    [Fact]
    public void Dictionary_face_adds_and_removes_in_member_order()
    {
        var data = (IDictionary)Fresh();
        data.Add("x", 1);
        data["y"] = "two";
        data.Add("z", new List<object> { true });
        data.Remove("x");

        Assert.Equal("{\"y\":\"two\",\"z\":[true]}", ((QZSDKJsonData)data).ToJson());
        Assert.True(data.Contains("y"));
        // Add refuses a name that is already present, unlike the indexer, which overwrites.
        Assert.Throws<ArgumentException>(() => data.Add("y", 3));
        Assert.Throws<ArgumentException>(() => data.Add(5, 3));
        data.Clear();
        Assert.Equal("{}", ((QZSDKJsonData)data).ToJson());
    }

    /// <summary>
    /// The list grows as ["same"], then ["inserted","same"], then ["inserted",5], and the last Add
    /// puts the element back at index 2.
    /// </summary>
    [Fact]
    public void List_face_wraps_plain_values_and_matches_by_identity()
    {
        QZSDKJsonData data = Fresh();
        QZSDKJsonData element = "same";
        var list = (IList)data;
        list.Add(element);
        list.Insert(0, "inserted");
        list[1] = 5L;
        list.Add(element);

        Assert.Equal("[\"inserted\",5,\"same\"]", data.ToJson());
        Assert.True(list.Contains(element));
        // A second wrapper around an equal text is not found, because the search compares
        // references and not content.
        Assert.False(list.Contains((QZSDKJsonData)"same"));
        Assert.Equal(2, list.IndexOf(element));
        Assert.Same(element, data.GetList()![2]);
        // GetList gives null for a value that is not an array.
        Assert.Null(Object().GetList());
    }

    /// <summary>
    /// Keys need not be texts: 1 becomes "1" and -2L becomes "-2". A null element stays null.
    /// </summary>
    [Fact]
    public void Wraps_lists_and_dictionaries_with_keys_named_by_their_text()
    {
        var data = new QZSDKJsonData(new Dictionary<object, object?>
        {
            [1] = new object?[] { "a", null, 2.5 },
            [-2L] = new OrderedDictionary<string, object> { ["in"] = true },
        });

        Assert.Equal("{\"1\":[\"a\",null,2.5],\"-2\":{\"in\":true}}", data.ToJson());
        // The source dictionary holds 1 and "1" as different keys, but both are named "1" here, so
        // wrapping must fail rather than drop one.
        Assert.Throws<ArgumentException>(() => new QZSDKJsonData(new Dictionary<object, object> { [1] = 0, ["1"] = 0 }));
    }

    [Fact]
    public void Equality_is_by_kind_and_payload_and_by_container_for_objects()
    {
        QZSDKJsonData first = Object();
        QZSDKJsonData second = Object();

        Assert.True(first.Equals(first));
        // The two objects have the same content but separate containers, so they are not equal.
        Assert.False(first.Equals(second));
        Assert.False(first.Equals(null));
        Assert.True(Fresh().Equals(Fresh()));
        // NaN equals itself here, as with double.Equals and unlike the == operator.
        Assert.True(((QZSDKJsonData)double.NaN).Equals(double.NaN));
        Assert.True(((QZSDKJsonData)"a").Equals("a"));
        Assert.False(((QZSDKJsonData)"a").Equals("A"));
        // The kind is part of equality, so int 1 and long 1 differ.
        Assert.False(((QZSDKJsonData)1).Equals(1L));
        Assert.True(((QZSDKJsonData)(string?)null).Equals((string?)null));
        Assert.False(((QZSDKJsonData)(string?)null).Equals(""));
    }

    /// <summary>
    /// Clear keeps the kind: an array stays an array, and a fresh value does not become a
    /// container.
    /// </summary>
    [Fact]
    public void Clear_empties_containers_and_leaves_other_kinds()
    {
        QZSDKJsonData text = "t";
        text.Clear();
        QZSDKJsonData fresh = Fresh();
        fresh.Clear();
        QZSDKJsonData array = Array();
        array.Clear();

        Assert.Equal("t", (string?)text);
        Assert.True(QZSDKJsonData.IsNull(fresh));
        Assert.Equal("[]", array.ToJson());
    }

    private static QZSDKJsonData Fresh() => new();

    /// <summary>
    /// Setting a member on a fresh value is what makes it an object; each call builds a new
    /// container, on which the equality test relies.
    /// </summary>
    private static QZSDKJsonData Object()
    {
        QZSDKJsonData value = Fresh();
        value["member"] = 1;
        return value;
    }

    /// <summary>
    /// The first Add is what makes a fresh value an array.
    /// </summary>
    private static QZSDKJsonData Array()
    {
        QZSDKJsonData value = Fresh();
        value.Add(1);
        return value;
    }

    /// <summary>
    /// Walks the enumerator by hand to exercise its Key and Value; a value appears in its display
    /// text, as in "b:3".
    /// </summary>
    private static string Entries(IDictionaryEnumerator entries)
    {
        var parts = new List<string>();
        while (entries.MoveNext())
            parts.Add($"{entries.Key}:{entries.Value}");
        return string.Join(' ', parts);
    }
}
