/*
 * Feeds generated data to the settings reader and writer and checks that nothing is lost between
 * them. One test hands damaged or random bytes to SettingsFile.Read, writes what came out and
 * reads that again. The other fills a SettingsStore with generated keys, saves it, and compares
 * its answers with those of a second store opened on the same folder.
 */
using System.Text;
using CsCheck;
using Xunit;

namespace Skitter.Platform.Tests.Storage;

/// <summary>Generated inputs against the settings file's reader and writer (the fuzzing tool runs millions).</summary>
public class SettingsPropertyTests
{
    /// <summary>
    /// Must stay above Damaged, whose initializer reads its length: static fields are set in
    /// textual order.
    /// </summary>
    static readonly byte[] Seed = SettingsFile.Write(
        new() { ["RateUs"] = 2, ["isMusicOn"] = 1 },
        new() { ["Player"] = "{\"coin\":5,\"bestScore\":7}", ["name"] = "Zoë" });

    /// <summary>A real file with a few bytes changed, cut or put in.</summary>
    static readonly Gen<byte[]> Damaged =
        Gen.Select(Gen.Int[0, Seed.Length], Gen.Byte.Array[0, 12], Gen.Int[0, 3], (at, bytes, how) =>
        {
            var d = new List<byte>(Seed);
            // The position may be the very end of the file. 1 overwrites without growing the file,
            // 2 cuts off the tail, and 3 puts in the escape of a lone surrogate.
            if (how == 0) d.InsertRange(at, bytes);
            else if (how == 1) for (int i = 0; i < bytes.Length && at + i < d.Count; i++) d[at + i] = bytes[i];
            else if (how == 2) d.RemoveRange(at, d.Count - at);
            else d.InsertRange(at, Encoding.UTF8.GetBytes("\\ud800"));
            return d.ToArray();
        });

    [Fact]
    public void AnyFileReadsWithoutThrowingAndWhatItGaveIsWrittenSoItLoadsBackWhole()
    {
        Gen.OneOf(Damaged, Gen.Byte.Array[0, 300]).Sample(bytes =>
        {
            var read = SettingsFile.Read(bytes);
            var again = SettingsFile.Read(SettingsFile.Write(read.Ints, read.Strings));
            Assert.True(again.Intact, again.Summary());
            Assert.Equal(read.Ints, again.Ints);
            Assert.Equal(read.Strings, again.Strings);
        }, iter: 3000);
    }

    [Fact]
    public void WhateverIsSetReadsBackAsTheStoreGaveIt()
    {
        var key = Gen.String[Gen.Char.AlphaNumeric, 1, 8];
        Gen.Select(Gen.Dictionary(key, Gen.Int)[0, 6], Gen.Dictionary(key, Gen.String[0, 40])[0, 6]).Sample((ints, strings) =>
        {
            using var temp = new TempFolder();
            var store = new SettingsStore(temp.Path);
            foreach (var (k, v) in ints) store.SetInt(k, v);
            foreach (var (k, v) in strings) store.SetString("s" + k, v);
            store.Save();
            var back = new SettingsStore(temp.Path);
            // Compared with the live store, not the input, as keys can still meet: integer "sa"
            // and text "a" both end up as "sa", and the later SetString wins.
            foreach (var k in ints.Keys) Assert.Equal(store.GetInt(k), back.GetInt(k));
            foreach (var k in strings.Keys) Assert.Equal(store.GetString("s" + k), back.GetString("s" + k));
        }, iter: 200);
    }
}
