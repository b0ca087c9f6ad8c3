using System.Globalization;
using Emberfist.Content;

namespace Emberfist.Boot;

/// <summary>
/// The three tables as the last start read them from these very files, kept in the cache: a warm start reads a few
/// kilobytes back instead of running the JSON reader, whose first run is mostly the JIT compiling it.
/// </summary>
internal static class TableBlob
{
    /// <summary>Reads the files, and the tables from the cache when it holds these files' copy; else parses them (broken JSON throws) and keeps them.</summary>
    public static GameData Load(ArtCache cache, string contentFolder, out ArtCacheResult result)
    {
        var files = GameData.ReadFiles(contentFolder);
        var data = cache.LoadBlob(ArtParts.Tables, () => GameData.Parse(files), Write, r => Read(r, files), out result, Key(files));
        data.Validate();
        return data;
    }

    // Any change to any byte of the files makes another key, so an edited table is always read from its JSON.
    private static string Key(TableFiles files)
    {
        var key = 0UL;
        foreach (var f in new[] { files.Heroes, files.Bosses, files.Levels })
            key = unchecked(key * 31 + ArtCache.Checksum(f.Bytes) + (ulong)f.Bytes.Length);
        return key.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static void Write(BinaryWriter w, GameData data)
    {
        Rows(w, data.Heroes.Hero, h =>
        {
            Text(w, h.NameHero);
            w.Write(h.HP);
            w.Write(h.KI);
            w.Write(h.Power);
            w.Write(h.Evolutionl);
            w.Write(h.Price);
            w.Write(h.Speed);
            Text(w, h.Icon);
            Rows(w, h.inforSkill, s =>
            {
                Text(w, s.Name);
                Text(w, s.IconShow);
                Text(w, s.IconUse);
                Text(w, s.Skill);
            });
        });
        Rows(w, data.Bosses.Boss, b =>
        {
            Text(w, b.NameBoss);
            w.Write(b.SpeedMove);
            w.Write(b.TimeMove);
            w.Write(b.TimeSkill);
            Rows(w, b.Skill, s => Text(w, s));
        });
        Rows(w, data.Levels.BossLevel, l => Rows(w, l.NumberWawe, wave =>
        {
            w.Write((int)wave.Wave.stypeboss);
            Rows(w, wave.Wave.BossWave, b =>
            {
                w.Write(b.IdBoss);
                w.Write(b.Power);
                w.Write(b.HeardPoint);
            });
        }));
    }

    private static GameData Read(BinaryReader r, TableFiles files)
    {
        var heroes = Rows(r, () => new HeroInfor
        {
            NameHero = Text(r)!,
            HP = r.ReadInt32(),
            KI = r.ReadInt32(),
            Power = r.ReadInt32(),
            Evolutionl = r.ReadInt32(),
            Price = r.ReadInt32(),
            Speed = r.ReadSingle(),
            Icon = Text(r)!,
            inforSkill = Rows(r, () => new InforSkill { Name = Text(r)!, IconShow = Text(r)!, IconUse = Text(r)!, Skill = Text(r)! })!,
        });
        var bosses = Rows(r, () => new BossInfor
        {
            NameBoss = Text(r)!,
            SpeedMove = r.ReadSingle(),
            TimeMove = r.ReadSingle(),
            TimeSkill = r.ReadSingle(),
            Skill = Rows(r, () => Text(r)!)!,
        });
        var levels = Rows(r, () => new InforBossLevel
        {
            NumberWawe = Rows(r, () => new InforWave
            {
                Wave = new DetailWave
                {
                    stypeboss = (StypeBoss)r.ReadInt32(),
                    BossWave = Rows(r, () => new InforBossWave { IdBoss = r.ReadInt32(), Power = r.ReadInt32(), HeardPoint = r.ReadInt32() })!,
                },
            })!,
        });
        return new GameData(new InformationHero { Hero = heroes! }, new InformationBoss { Boss = bosses! }, new InformationBossLevel { BossLevel = levels! })
        {
            HeroSource = files.Heroes.Label,
            BossSource = files.Bosses.Label,
            LevelSource = files.Levels.Label,
        };
    }

    // Arrays and texts carry whether they were there at all: the tables are written back exactly as read.
    private static void Rows<T>(BinaryWriter w, T[]? rows, Action<T> write)
    {
        w.Write(rows == null ? -1 : rows.Length);
        if (rows != null)
            foreach (var row in rows) write(row);
    }

    private static T[]? Rows<T>(BinaryReader r, Func<T> read)
    {
        var n = r.ReadInt32();
        if (n < -1 || n > 1 << 16) throw new FormatException("A count in the cache file is out of range.");
        if (n == -1) return null;
        var rows = new T[n];
        for (var i = 0; i < n; i++) rows[i] = read();
        return rows;
    }

    private static void Text(BinaryWriter w, string? text)
    {
        w.Write(text != null);
        if (text != null) w.Write(text);
    }

    private static string? Text(BinaryReader r) => r.ReadBoolean() ? r.ReadString() : null;
}
