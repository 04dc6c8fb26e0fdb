/*
 * Checks the message classes against protoc, the reference compiler, and against fixed bytes and
 * JSON text where protoc is not needed. Protoc finds the program on PATH and runs it in the schema
 * folder, with bytes in and bytes out. The two attributes skip their tests when it is missing, so
 * Protoc.Run is reached only when Path is set. The remaining tests run everywhere and cover
 * unknown fields, the text form and messages at their defaults.
 */
using System.Diagnostics;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Protos;

namespace Game.Tests.Net;

/// <summary>The reference compiler, if this machine has it; wire tests against it skip without.</summary>
internal static class Protoc
{
    /// <summary>
    /// The first PATH folder holding a file named exactly "protoc" wins; null means not found and
    /// is what makes the attributes skip.
    /// </summary>
    public static readonly string? Path = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
        .Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => System.IO.Path.Combine(dir, "protoc"))
        .FirstOrDefault(File.Exists);

    public const string Missing = "protoc is not installed (Debian package protobuf-compiler); the wire check against it is skipped";

    /// <summary>src/Game: the import root of the schema files.</summary>
    public static string SchemaRoot
    {
        get
        {
            // Climbs from the folder of the test binaries until a parent holds the solution file,
            // and throws if it passes the file system root without finding one.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(System.IO.Path.Combine(dir.FullName, "VornHeroes.slnx"))) dir = dir.Parent;
            return System.IO.Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("repository root"), "src", "Game");
        }
    }

    /// <summary>
    /// Feeds input to protoc and returns its raw standard output. A non-zero exit code throws with
    /// the text of standard error, so a schema or sample mistake shows its cause.
    /// </summary>
    public static byte[] Run(string args, byte[] input)
    {
        // The import root is the working directory, which is why callers name schema files
        // relative to SchemaRoot, as in net/protos/common.proto.
        var psi = new ProcessStartInfo(Path!, "-I . " + args)
        {
            WorkingDirectory = SchemaRoot,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        var stdout = new MemoryStream();
        // Both outputs are being drained before the input is written; otherwise a full pipe could
        // leave this process and protoc waiting for each other.
        var copy = p.StandardOutput.BaseStream.CopyToAsync(stdout);
        var err = p.StandardError.ReadToEndAsync();
        p.StandardInput.BaseStream.Write(input);
        // Closing the input marks its end, without which protoc would go on reading and never
        // answer.
        p.StandardInput.Close();
        copy.Wait();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"protoc {args} failed: {err.Result}");
        return stdout.ToArray();
    }
}

public sealed class ProtocTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// xUnit reports a test whose Skip is set as skipped with that reason, and does not run its
    /// body.
    /// </summary>
    public ProtocTheoryAttribute() { if (Protoc.Path == null) Skip = Protoc.Missing; }
}

public sealed class ProtocFactAttribute : FactAttribute
{
    public ProtocFactAttribute() { if (Protoc.Path == null) Skip = Protoc.Missing; }
}

public class WireCompatibilityTests
{
    /// <summary>One message of each schema file that has messages, in the reference compiler's text form and as ours.</summary>
    public static TheoryData<string, string, IMessage> Samples => new()
    {
        {
            "common", "tid: 7 wave: -3 arr_card_tid_used: [1, 2, 300] arr_tile_info_change { map_id: 1 tile_x: 5 tile_type: 2 }",
            new StageBattleWaveInfo { Tid = 7, Wave = -3, ArrCardTidUsed = { 1, 2, 300 }, ArrTileInfoChange = { new BattleMapTileInfo { MapId = 1, TileX = 5, TileType = 2 } } }
        },
        {
            "gamemsg", "aid: 18446744073709551615 login_token: \"tok\"",
            new GameLoginReq { Aid = ulong.MaxValue, LoginToken = "tok" }
        },
        {
            "gamemsg_card", "uid: 9",
            new GameCardUnlockReq { Uid = 9 }
        },
        {
            "gamemsg_stage_battle", "code: 0 cache_info { tid: 3 real_times: 1700000000000 arr_wave_info { wave: 2 arr_card_tid_new: 4 } tile_max_y: 18 }",
            new GameStageBattleStartRes { CacheInfo = new StageBattleCacheInfo { Tid = 3, RealTimes = 1700000000000, ArrWaveInfo = { new StageBattleWaveInfo { Wave = 2, ArrCardTidNew = { 4 } } }, TileMaxY = 18 } }
        },
        {
            "gamemsg_user", "code: 10101 user_info { create_time: 1 name: \"Ann\" head: 3 level: 4 exp: 5 }",
            new GameUserSyncRes { Code = 10101, UserInfo = new Protos.UserInfo { CreateTime = 1, Name = "Ann", Head = 3, Level = 4, Exp = 5 } }
        },
        {
            "socialmsg", "uid: 3 actorName: \"zed\"",
            new SocialPushLogin { Uid = 3, ActorName = "zed" }
        },
        {
            "testmsg", "info { test1: \"x\" test2: -1 }",
            new ReqTest { Info = new TestInfo { Test1 = "x", Test2 = -1 } }
        },
    };

    /// <summary>
    /// The message name comes from the sample's own descriptor, so a row in Samples needs only the
    /// file name and the object.
    /// </summary>
    private static string Args(string file, IMessage m, string mode) => $"--{mode}=protos.{m.Descriptor.Name} net/protos/{file}.proto";

    [ProtocTheory]
    [MemberData(nameof(Samples))]
    public void Our_classes_read_what_protoc_writes_and_protoc_reads_what_ours_write(string file, string text, IMessage expected)
    {
        byte[] fromProtoc = Protoc.Run(Args(file, expected, "encode"), System.Text.Encoding.UTF8.GetBytes(text));
        Assert.Equal(expected, expected.Descriptor.Parser.ParseFrom(fromProtoc));
        // Byte equality is stricter than reading back: field order and the packing of repeated
        // numbers must match protoc's too.
        Assert.Equal(fromProtoc, expected.ToByteArray());

        // The decoded text is not compared with the sample, since its layout differs; protoc
        // encodes it again and the result must parse to the same message.
        byte[] decoded = Protoc.Run(Args(file, expected, "decode"), expected.ToByteArray());
        byte[] again = Protoc.Run(Args(file, expected, "encode"), decoded);
        Assert.Equal(expected, expected.Descriptor.Parser.ParseFrom(again));
    }

    [ProtocTheory]
    [InlineData("errorcode", "ErrorCode")]
    [InlineData("msgid", "MSGID")]
    [InlineData("common", "TestState")]
    public void Enumerations_have_the_names_and_numbers_protoc_reads_from_the_schema(string file, string enumName)
    {
        // Writes the compiled schema as a binary descriptor set to standard output, where Run
        // picks it up; no input is needed.
        byte[] set = Protoc.Run($"--descriptor_set_out=/dev/stdout net/protos/{file}.proto", Array.Empty<byte>());
        // Single holds because protoc puts only the named file in the set unless told to include
        // imports.
        var reference = FileDescriptorSet.Parser.ParseFrom(set).File.Single().EnumType.Single(e => e.Name == enumName);
        var ours = new[] { ErrorcodeReflection.Descriptor, MsgidReflection.Descriptor, CommonReflection.Descriptor }
            .SelectMany(f => f.EnumTypes).First(e => e.Name == enumName);
        // Compares names and numbers in declaration order, so a reordered enumeration fails as
        // well.
        Assert.Equal(reference.Value.Select(v => (v.Name, v.Number)), ours.Values.Select(v => (v.Name, v.Number)));
        if (enumName == "MSGID")
        {
            // Fixed numbers, because the comparison above would still pass if schema and classes
            // were renumbered together.
            Assert.Equal(10053, (int)MSGID.GameCardListSync);
            Assert.Equal(10054, (int)MSGID.GameStageBattleSync);
        }
    }

    /// <summary>A newer server's reply: uid plus a field 50 we have never heard of.</summary>
    private static readonly byte[] LaterReply = new GameLoginRes { Uid = 2 }.ToByteArray().Concat(new byte[] { 0x92, 0x03, 0x05 }).Concat("later"u8.ToArray()).ToArray();

    [Fact]
    public void A_field_this_schema_does_not_know_survives_a_round_trip()
    {
        // The extra bytes are a tag, a length and the text: 0x92 0x03 is the varint 402, that is
        // 50 * 8 + 2 for field 50 with a length prefix, and 0x05 is the length of "later".
        var msg = GameLoginRes.Parser.ParseFrom(LaterReply);
        Assert.Equal(2, msg.Uid);
        Assert.Equal(LaterReply, msg.ToByteArray());
        Assert.Equal(LaterReply, msg.Clone().ToByteArray());
        // Unknown fields take part in equality, so a known part that matches is not enough.
        Assert.NotEqual(new GameLoginRes { Uid = 2 }, msg);
    }

    [ProtocFact]
    public void The_reference_compiler_reads_the_unknown_field_we_passed_on()
    {
        var msg = GameLoginRes.Parser.ParseFrom(LaterReply);
        string text = System.Text.Encoding.UTF8.GetString(Protoc.Run("--decode=protos.GameLoginRes net/protos/gamemsg.proto", msg.ToByteArray()));
        // With no name in the schema, protoc prints the field under its number.
        Assert.Contains("50: \"later\"", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_text_form_is_json_with_lower_camel_case_names()
    {
        var wave = new GameStageBattleWaveReq { Uid = 1, WaveInfo = new StageBattleWaveInfo { ArrCardTidUsed = { 3 }, ArrTileInfoChange = { new BattleMapTileInfo { TileId = 2 } } } };
        // Fields left at their defaults, such as wave, do not appear in the text.
        Assert.Equal("{ \"uid\": 1, \"waveInfo\": { \"arrCardTidUsed\": [ 3 ], \"arrTileInfoChange\": [ { \"tileId\": 2 } ] } }", wave.ToString());
        Assert.Equal("{ \"actorName\": \"zed\" }", new SocialBCLogin { ActorName = "zed" }.ToString());
        Assert.Equal(wave, GameStageBattleWaveReq.Parser.ParseJson(wave.ToString()));
    }

    [Fact]
    public void Messages_at_their_defaults_encode_to_nothing_and_decode_from_nothing()
    {
        Assert.Empty(new GameHeartBeatReq().ToByteArray());
        Assert.Empty(new GameBCUser().ToByteArray());
        Assert.Empty(new GameLoginRes { Code = 0 }.ToByteArray());
        // 8 is the tag of field 1 as a varint (1 * 8 + 0) and 4 is the value.
        Assert.Equal(new byte[] { 8, 4 }, new GameCardUnlockReq { Uid = 4 }.ToByteArray());
        // Empty input is a valid message in which every field has its default, not an error.
        Assert.Equal(0, GameSyncAllRes.Parser.ParseFrom(Array.Empty<byte>()).Code);
    }
}
