/*
 * Checks the mapping between plain objects and stored records. Sample, with its base class, holds
 * one field of each kind the tests store, and objects go through ToRecord or Serialize and come
 * back through Deserialize. Other tests build records by hand to imitate foreign, partial or
 * mistyped data, and two small classes check what the serializer refuses.
 */
using Quelvar.Platform.Nrbf;

namespace Quelvar.Platform.Tests.Nrbf;

public class NrbfObjectSerializerTests
{
    public enum Mood
    {
        Calm = 3,
        Loud = 40,
    }

    /// <summary>
    /// Taken from the serializer itself, so hand-built records carry exactly the type name that
    /// Deserialize accepts.
    /// </summary>
    private static readonly NrbfTypeName SampleType = new NrbfObjectSerializer<Sample>().TypeName;

    [Fact]
    public void StoresOwnFieldsFirstThenBaseFieldsUnderPlainNames()
    {
        var serializer = new NrbfObjectSerializer<Sample>();

        var record = serializer.ToRecord(new Sample());

        Assert.Equal(typeof(Sample).FullName, record.Type.FullName);
        Assert.Equal(typeof(Sample).Assembly.FullName, record.Type.LibraryName);
        // Base fields follow the class's own fields without a class prefix, and Scratch is absent
        // because it is marked NonSerialized.
        Assert.Equal(["Name", "Ids", "Count", "Big", "Mood", "Base", "When", "Flag"], record.Members.Select(m => m.Name));
    }

    [Fact]
    public void RestoresEveryFieldAsStored()
    {
        var serializer = new NrbfObjectSerializer<Sample>();
        // The capacity of 7 differs from the count of 2, so the test can tell that the capacity is
        // stored as well.
        var ids = new List<string>(7) { "a", "b" };
        var sample = new Sample
        {
            Name = null, Ids = ids, Count = -3, Big = long.MinValue, Mood = Mood.Loud,
            Base = "base", When = new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.FromHours(-5)), Flag = true, Scratch = 99,
        };

        var copy = serializer.Deserialize(serializer.Serialize(sample))!;

        Assert.Null(copy.Name);
        Assert.Equal(ids, copy.Ids);
        Assert.Equal(7, copy.Ids!.Capacity);
        Assert.Equal((-3, long.MinValue, Mood.Loud, "base", true), (copy.Count, copy.Big, copy.Mood, copy.Base, copy.Flag));
        Assert.Equal(sample.When, copy.When);
        // DateTimeOffset equality compares instants alone, so a lost offset would pass the check
        // above.
        Assert.Equal(sample.When.Offset, copy.When.Offset);
        Assert.Equal(0, copy.Scratch);

        sample.Ids = null;
        Assert.Null(serializer.Deserialize(serializer.Serialize(sample))!.Ids);
    }

    [Fact]
    public void ARecordIsASnapshotOfTheObject()
    {
        var serializer = new NrbfObjectSerializer<Sample>();
        var sample = new Sample { Ids = ["first"], Count = 1 };

        var record = serializer.ToRecord(sample);
        // The record must hold its own copy of the list; if it shared the list, "second" would
        // show up in the stored data.
        sample.Ids.Add("second");
        sample.Count = 2;

        var stored = serializer.Deserialize(NrbfWriter.ToArray(record))!;
        Assert.Equal(["first"], stored.Ids);
        Assert.Equal(1, stored.Count);
    }

    [Fact]
    public void AnotherClassGivesNothingAndAMissingFieldKeepsItsDefault()
    {
        var other = NrbfWriter.ToArray(new NrbfRecord(new NrbfTypeName("Other.Type", "Other"), [new("Count", NrbfValue.Int32(1))]));
        var partial = NrbfWriter.ToArray(new NrbfRecord(SampleType, [new("Count", NrbfValue.Int32(5))]));
        var serializer = new NrbfObjectSerializer<Sample>();

        Assert.Null(serializer.Deserialize(other));
        // The same foreign data gives null from Deserialize but an exception from FromView, so
        // callers of the two must handle a mismatch differently.
        Assert.Throws<NrbfTypeMismatchException>(() => serializer.FromView(NrbfReader.Read(new MemoryStream(other))));
        var read = serializer.Deserialize(partial)!;
        Assert.Equal(5, read.Count);
        // The initial values set by Sample survive for members missing from the data, which shows
        // that its initializers ran before the fields were filled.
        Assert.Equal("constructed", read.Name);
        Assert.Empty(read.Ids!);
    }

    [Fact]
    public void AFieldOfAnotherTypeIsAFormatError()
    {
        var wrong = NrbfWriter.ToArray(new NrbfRecord(SampleType, [new("Count", NrbfValue.String("five"))]));

        var error = Assert.Throws<NrbfFormatException>(() => new NrbfObjectSerializer<Sample>().Deserialize(wrong));
        Assert.Contains("'Count'", error.Message);
    }

    [Fact]
    public void RefusesClassesWhoseFieldsItCannotStore()
    {
        // Both refusals come from the constructor, before any object is stored. An auto-property
        // keeps its value in a private backing field, which is why WithProperty fails.
        Assert.Contains("is not a public field", Assert.Throws<NotSupportedException>(() => new NrbfObjectSerializer<WithProperty>()).Message);
        Assert.Contains("cannot be stored", Assert.Throws<NotSupportedException>(() => new NrbfObjectSerializer<WithDouble>()).Message);
    }

    public abstract class SampleBase
    {
        public string? Base;
        public DateTimeOffset When;
        public bool Flag;
    }

    public sealed class Sample : SampleBase
    {
        public string? Name = "constructed";
        public List<string>? Ids = new();
        public int Count;
        public long Big;
        public Mood Mood;

        [NonSerialized]
        public int Scratch;
    }

    public sealed class WithProperty
    {
        public int Value { get; set; }
    }

    public sealed class WithDouble
    {
        public double Value;
    }
}
