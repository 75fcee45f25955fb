/*
 * Guards the wire format of the remote calls and stream frames. The rows in Cases are encoded by
 * Call and Frame and compared with recorded bytes, and ThroughBytes also decodes them again, so
 * one comparison covers both directions. Reflection over the game assembly then checks that the
 * table is complete and that each call has a handler and a listed name. A changed name, target
 * group, field order or field type shows up as a differing row.
 */
using System.Reflection;
using LaneSiege.Contract.Rooms;
using LaneSiege.Engine.Objects;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Battle;

public class ProtocolTests
{
    /// <summary>
    /// Every call and stream record: what it puts on the wire (name, target group and the bytes of its
    /// values) against the bytes the game sent before calls were records, and what it reads back from them.
    /// </summary>
    private static readonly (Type Record, string Wire, string Golden)[] Cases =
    [
        Call(new StartNowCall(), "StartNow All 90"),
        Call(new PunTakeDmgCall(true, 12.5f), "PUNTakeDMG AllBuffered 92C3CA41480000"),
        Call(new PunTakeDmgCall(false, 0.1f), "PUNTakeDMG AllBuffered 92C2CA3DCCCCCD"),
        Call(new DieCall(), "Die AllBuffered 90"),
        Call(new EndPathCall(), "EndPath AllBuffered 90"),
        Call(new PunShootCall(), "PunShoot All 90"),
        Call(new HealShootCall(), "Shoot All 90"),
        Call(new PrepareShootCall(), "PrepareShoot All 90"),
        Call(new PunBuildCall(), "PunBuild AllBuffered 90"),
        Call(new UpgradePunCall(), "UpgradePun All 90"),
        Call(new SellPunCall(), "SellPun All 90"),
        Call(new UpgradePunTutCall(), "UpgradePun AllBuffered 90"),
        Call(new SellPunTutCall(), "SellPun AllBuffered 90"),
        Call(new PunSwitchLaneCall(), "PunSwitchLane All 90"),
        Call(AtkSetRdyCall.Announce([1, 2, 3, 4, 5, 6]), "ATKSetRdy OthersBuffered 97C3010203040506"),
        Call(new AtkSetRdyCall(false, 0, 0, 0, 0, 0, 300), "ATKSetRdy OthersBuffered 97C20000000000CD012C"),
        Call(DefSetRdyCall.Announce([6, 5, 4, 3, 2, 1]), "DEFSetRdy OthersBuffered 97C3060504030201"),
        Call(AtkSetRdyCoopCall.Announce([2, 2, 2, 9, 9, 9]), "ATKSetRdyCoop OthersBuffered 97C3020202090909"),
        Call(new StartGameCall(), "StartGame AllBuffered 90"),
        Call(new GameIsOverCall(), "GameIsOver AllBuffered 90"),
        Call(new DisableCountDownCall(), "DisableCountDown AllBuffered 90"),
        Frame(ReadyStream.Of(true, [1, 2, 3, 4, 5, 6]), "97C3010203040506"),
        Frame(ReadyStream.Of(false, [0, 0, 0, 0, 0, 200]), "97C20000000000CCC8"),
        Frame(new ClockStream(187), "91CCBB"),
        Frame(new WaveStream(12), "910C"),
        Frame(new SpawnManagerStream(1.5f, 3f, -60f, 1), "94CA3FC00000CA40400000CAC270000001"),
        Frame(new BuildNodeStream(70f, 0.5f, -90f), "93CA428C0000CA3F000000CAC2B40000"),
        Frame(new WallStream(42f), "91CA42280000"),
        Frame(new UnitStream(9.5f), "91CA41180000"),
    ];

    /// <summary>
    /// The rows hold strings alone, so a failing test shows both texts. All encoding has already
    /// happened when Cases was initialised, so an exception there fails the whole table and not a
    /// single row.
    /// </summary>
    public static TheoryData<string, string> Wire()
    {
        var data = new TheoryData<string, string>();
        foreach (var c in Cases)
            data.Add(c.Wire, c.Golden);
        return data;
    }

    /// <summary>
    /// A record that does not survive decoding gets a note added to its wire text, so this one
    /// equality also fails on a bad round trip.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wire))]
    public void Every_call_and_stream_goes_out_as_the_same_bytes_and_reads_back_as_the_same_record(string wire, string golden) =>
        Assert.Equal(golden, wire);

    [Fact]
    public void The_table_holds_every_record_and_every_call_has_a_handler_and_a_name_from_the_names_table()
    {
        var game = typeof(RemoteCalls).Assembly;
        // Records are found by the interfaces they implement, so a newly added call or frame fails
        // the next assertion until it has a row in Cases.
        var records = game.GetTypes().Where(t => Implements(t, typeof(IRemoteCall<>)) || Implements(t, typeof(IStreamFrame<>))).ToHashSet();
        // Distinct is needed because some records have several rows, such as PunTakeDmgCall for
        // damage and for healing. Sorting both sides by name makes the order of the table
        // irrelevant.
        Assert.Equal(records.OrderBy(t => t.Name), Cases.Select(c => c.Record).Distinct().OrderBy(t => t.Name));

        // A handler is recognised by its attribute, and its parameter type tells which call it
        // takes. Single throws if a handler has no parameter or more than one. DeclaredOnly lists
        // a method just at the class that declares it.
        var handled = game.GetTypes()
            .Where(t => typeof(Behaviour).IsAssignableFrom(t))
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.IsDefined(typeof(RemoteCallAttribute)))
            .Select(m => m.GetParameters().Single().ParameterType)
            .ToHashSet();
        var calls = records.Where(t => Implements(t, typeof(IRemoteCall<>))).ToList();
        // Comparing with an empty list makes a failure print the names of the calls without a
        // handler.
        Assert.Equal([], calls.Where(t => !handled.Contains(t)).Select(t => t.Name));

        // IsLiteral keeps the constants, whose values form the set of permitted names. The cast
        // means that a public constant of another type would throw here.
        var names = typeof(RemoteCalls).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToHashSet();
        Assert.Equal([], calls.Select(t => (string)t.GetProperty("Name")!.GetValue(null)!).Where(n => !names.Contains(n)));
        // The first argument is the larger set: each name in Outcome must also be a constant.
        Assert.Subset(names, RemoteCalls.Outcome.ToHashSet());
    }

    /// <summary>
    /// The rows are tried against PunTakeDmgCall, which holds a bool and then a float. Numbers are
    /// not converted: even 12 or 12.0 is refused where a float belongs.
    /// </summary>
    public static TheoryData<string, object?[]> IllFitting => new()
    {
        { "a value short", [true] },
        { "a value too many", [true, 1f, 2f] },
        { "an int where the record has a float", [true, 12] },
        { "a double where the record has a float", [true, 12.0] },
        { "a bool where the record has a float", [true, true] },
        { "nothing where the record has a bool", [null, 1f] },
    };

    [Theory]
    [MemberData(nameof(IllFitting))]
    public void Values_that_do_not_fit_the_record_are_refused(string because, object?[] values)
    {
        var error = Assert.Throws<FormatException>(() => Read<PunTakeDmgCall>(values));
        // The message must name the call, so that a refused message can be traced to its kind.
        Assert.Contains("PUNTakeDMG", error.Message, StringComparison.Ordinal);
        Assert.NotNull(because);
    }

    [Fact]
    public void Ready_announcements_carry_status_then_six_levels_in_unit_order()
    {
        // Order matters because the values carry no field names: swapping two levels would still
        // decode, but to the wrong units.
        Assert.Equal(new object?[] { true, 3, 1, 4, 1, 5, 9 }, WireWriter.ValuesOf(AtkSetRdyCall.Announce([3, 1, 4, 1, 5, 9])));
        Assert.Equal([3, 1, 4, 1, 5, 9], AtkSetRdyCall.Announce([3, 1, 4, 1, 5, 9]).Levels);
    }

    /// <summary>
    /// The name and target group come from static members of the record type, so they are part of
    /// the compared text. Stream frames have neither, and Frame compares the bytes alone.
    /// </summary>
    private static (Type, string, string) Call<T>(T call, string golden) where T : IRemoteCall<T>, IEquatable<T> =>
        (typeof(T), $"{T.Name} {T.Target} {ThroughBytes(call)}", golden);

    private static (Type, string, string) Frame<T>(T frame, string golden) where T : IStreamFrame<T>, IEquatable<T> =>
        (typeof(T), ThroughBytes(frame), golden);

    /// <summary>The hex of the record's encoded values, plus a note when the bytes do not read back as the same record.</summary>
    private static string ThroughBytes<T>(T record) where T : IWireRecord<T>, IEquatable<T>
    {
        var bytes = WireValues.Encode(WireWriter.ValuesOf(record));
        // Decoding starts from the bytes and not from the values above, so a type lost in encoding
        // is noticed by Equals.
        var back = Read<T>(WireValues.Decode(bytes));
        return Convert.ToHexString(bytes) + (back.Equals(record) ? "" : $" (reads back as {back})");
    }

    /// <summary>
    /// T is not known to be a call here, so Name is looked up by reflection. A record type without
    /// that property is reported under its type name.
    /// </summary>
    private static T Read<T>(object?[] values) where T : IWireRecord<T> =>
        WireReader.Decode<T>(values, typeof(T).GetProperty("Name")?.GetValue(null) as string ?? typeof(T).Name);

    /// <summary>
    /// Types implement closed forms such as IRemoteCall&lt;DieCall&gt;, so each interface is
    /// reduced to its generic definition before comparing.
    /// </summary>
    private static bool Implements(Type type, Type generic) =>
        type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == generic);
}
