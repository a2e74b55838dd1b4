// Checks the shipped content before anyone plays it. Each problem becomes one message that names the
// file and the entry ("leveldata: chapter 1 level 12 enemy 2: idEnemy 40 is out of range (26 enemies)").
// Entry numbers are positions in the file's arrays, from 0. The battle itself does not guard these
// references, so everything it would index is checked here; nothing in here throws on bad content.
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Stickstorm.Game.Battle;

namespace Stickstorm.Game.Progress;

/// <summary>
/// Turns parsed content documents into lists of problem messages, which ContentRegistry.Load
/// gathers before it builds definitions; a single message stops the build. Load calls ParseFile for
/// each file first and runs the checks afterwards, because the level check takes the parsed
/// "datagame" to know how many enemies exist and how many skills each has. Each check makes its own
/// Report, walks the document from lists down to entries, and returns the messages in the order
/// found. The typed readers (Array, Int, Float, Triple) report a missing or malformed member
/// themselves and return null or false, so callers apply range rules only to values that were read.
/// A bad entry is reported and skipped, so one run can show many problems.
/// </summary>
public static class ContentValidator
{
    /// <summary>Levels each chapter must hold: the story moves up to index 59 for hero 1 and 42 for hero 2.</summary>
    public static readonly int[] RequiredLevels = { 60, 43 };

    /// <summary>Hero list positions the battle uses: special 1, single, multi, special 2, final, melee.</summary>
    public const int HeroSkillPositions = 6;
    /// <summary>Character entries the battle builds: KidArko, Tarkon, Brontar.</summary>
    public const int RequiredCharacters = 3;
    /// <summary>An enemy chooses among at most three skills.</summary>
    public const int MaxEnemySkills = 3;
    /// <summary>
    /// Waves are numbered from 1, so CheckLevel sizes its per-wave arrays MaxWaves + 1 and indexes
    /// them by wave number directly.
    /// </summary>
    public const int MaxWaves = 3;

    // Letters, digits and '_', not starting with a digit.
    private static bool IsTemplateName(string name)
    {
        // The length test must come first, since name[0] would throw on an empty string.
        if (name.Length == 0 || char.IsAsciiDigit(name[0])) return false;
        // Only ASCII letters pass, so an accented letter, a space or a '/' rejects the name before
        // it is put into a template path.
        foreach (char c in name) if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    /// <summary>Parses and checks the three content texts together (enemy references need both data files).</summary>
    public static List<string> ValidateAll(string datagameText, string leveldataText, string shoppricesText, Func<string, bool> hasEnemyTemplate = null)
    {
        // A null text stays in the table and is reported as a missing file. Names outside the
        // table also read as null, so Load reports those files as missing too; the filter below
        // drops their messages by the "name:" prefix that Report and ParseFile put in front.
        var texts = new Dictionary<string, string>
        {
            [ContentRegistry.DataGame] = datagameText, [ContentRegistry.LevelData] = leveldataText, [ContentRegistry.ShopPrices] = shoppricesText,
        };
        // Only the three files given are judged: the other tables' absence here is not theirs to report.
        return ContentRegistry.Load(name => texts.GetValueOrDefault(name), hasEnemyTemplate).Problems
            .Where(p => texts.Keys.Any(k => p.StartsWith(k + ":", StringComparison.Ordinal))).ToList();
    }

    /// <summary>The parsed document, or null with a message saying where the text stops being JSON.</summary>
    public static JsonNode ParseFile(string file, string text, List<string> messages)
    {
        // Null means the file does not exist. An empty text is a different case: it goes to the
        // parser, which rejects it, so it is reported as invalid JSON.
        if (text == null)
        {
            messages.Add($"{file}: the file is missing");
            return null;
        }
        try
        {
            // These options match those in ContentJson, so trailing commas and comments are
            // accepted here just as they are when content is built unchecked.
            var doc = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // The literal null parses to a null node and an array to a JsonArray; both fail this
            // test and get the message below.
            if (doc is JsonObject) return doc;
            messages.Add($"{file}: the document is not a JSON object");
        }
        catch (JsonException ex)
        {
            // The content is plain ASCII, so the byte position in the line is its column.
            messages.Add($"{file}: not valid JSON at line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}");
        }
        // Load leaves a null document out of its table, so the file's own check is skipped. When
        // that file is "datagame", the level check then runs without enemy data.
        return null;
    }

    // ---- datagame ----------------------------------------------------------------------------------

    /// <summary>Checks "datagame"; with <paramref name="hasEnemyTemplate"/> every enemy name must also have its template.</summary>
    public static List<string> ValidateDataGame(JsonNode datagame, Func<string, bool> hasEnemyTemplate = null)
    {
        var r = new Report("datagame");
        var characters = Array(r, datagame, "character", "");
        if (characters != null)
        {
            // A short list is reported once, and the entries that are there are still checked,
            // including extra ones past the required count.
            if (characters.Count < RequiredCharacters)
                r.Add("", $"\"character\" has {characters.Count} entries; the battle builds entries 0 to {RequiredCharacters - 1} (KidArko, Tarkon, Brontar)");
            for (int i = 0; i < characters.Count; i++) CheckCharacter(r, characters[i], i);
        }

        var enemies = Array(r, datagame, "levelEnemy", "");
        if (enemies != null)
        {
            if (enemies.Count == 0) r.Add("", "\"levelEnemy\" has no entries");
            for (int j = 0; j < enemies.Count; j++) CheckEnemyDefinition(r, enemies[j], j, hasEnemyTemplate);
        }
        return r.Messages;
    }

    /// <summary>
    /// Checks one character and then its skill list. Stops early when the entry is not an object or
    /// has no skill array, as nothing below could be read.
    /// </summary>
    private static void CheckCharacter(Report r, JsonNode e, int i)
    {
        string where = $"character {i}";
        if (e is not JsonObject) { r.Add(where, "is not an object"); return; }
        // The blank test runs first. An object or array as name has non-blank JSON text and so
        // gets past it, which is why the second test looks at the kind of node.
        if (string.IsNullOrWhiteSpace(ContentJson.Text(e, "name"))) r.Add(where, "\"name\" is missing or empty");
        else if (ContentJson.Member(e, "name") is not JsonValue) r.Add(where, $"name {Show(ContentJson.Member(e, "name"))} is not a text");
        // Int has already reported a missing or unreadable value when it returns false, so the
        // range test adds a message only for a number that was read. The same pattern is used for
        // the other members.
        if (Int(r, e, "health", where, out int health) && health <= 0) r.Add(where, $"health {health} must be above 0");
        if (Int(r, e, "mana", where, out int mana) && mana <= 0) r.Add(where, $"mana {mana} must be above 0");
        // Any whole number is accepted here; the call is made only for the message it adds when
        // the member is missing or malformed.
        Int(r, e, "block", where, out _);
        if (Int(r, e, "level", where, out int level) && level < 0) r.Add(where, $"level {level} must not be negative");

        var skills = Array(r, e, "skill", where);
        if (skills == null) return;
        if (skills.Count < HeroSkillPositions)
            r.Add(where, $"has {skills.Count} skills; positions 0 to 5 are special 1, single, multi, special 2, final and melee");
        for (int k = 0; k < skills.Count; k++)
        {
            string w = $"{where} skill {k}";
            var s = skills[k];
            if (s is not JsonObject) { r.Add(w, "is not an object"); continue; }
            // The id is a position in this same skill list: with 6 skills, 0 to 5 pass and 6 is
            // reported.
            if (Int(r, s, "id", w, out int id) && (id < 0 || id >= skills.Count))
                r.Add(w, $"id {id} is out of range ({skills.Count} skills)");
            Int(r, s, "timedelay", w, out _);
            Int(r, s, "timedir", w, out _);
            // At position 5 countAction and multimana must still be present and readable, but
            // their lower limits are not applied.
            bool used = k <= 4; // position 5 only carries the melee value
            if (Int(r, s, "countAction", w, out int count) && used && count < 1)
                r.Add(w, $"countAction {count} spawns nothing; it must be at least 1");
            if (Int(r, s, "dame", w, out int dame) && dame < 0) r.Add(w, $"dame {dame} must not be negative");
            if (Float(r, s, "multimana", w, out float mm) && used && mm <= 0f)
                r.Add(w, $"multimana {F(mm)} would make the skill free; it must be above 0");
            Int(r, s, "indexObj", w, out _);
            Int(r, s, "posSkill", w, out _);
        }
    }

    /// <summary>
    /// Checks one enemy: its name, its optional members, and then each skill twice over, first as
    /// an entry by itself and then as the definition its id points to.
    /// </summary>
    private static void CheckEnemyDefinition(Report r, JsonNode e, int j, Func<string, bool> hasEnemyTemplate)
    {
        string where = $"levelEnemy {j}";
        if (e is not JsonObject) { r.Add(where, "is not an object"); return; }
        string name = ContentJson.Text(e, "name");
        // The first failing test gives the only message about the name, so the template lookup is
        // asked only about well-formed names, and not at all when no lookup was given.
        if (string.IsNullOrWhiteSpace(name)) r.Add(where, "\"name\" is missing or empty");
        else if (!IsTemplateName(name)) r.Add(where, $"name \"{name}\" is not a template name (letters, digits and '_' only)");
        else if (hasEnemyTemplate != null && !hasEnemyTemplate(name)) r.Add(where, $"name \"{name}\" has no template \"Pre_Enemy/{name}\"");
        // The flag is kept because the first skill's dame is judged differently for a healer in
        // CheckEnemyPattern.
        bool healer = OptionalFlag(r, e, "healer", where);
        // The member may be absent, and a JSON null counts as absent too, since Member returns
        // null for both.
        if (ContentJson.Member(e, "pet") != null && ContentJson.Text(e, "pet") != EnemyDefinition.DragonPet)
            r.Add(where, $"pet {Show(ContentJson.Member(e, "pet"))} is not a pet (the only one is \"{EnemyDefinition.DragonPet}\")");
        if (ContentJson.Member(e, "skins") is { } skins) CheckSkins(r, skins, where);

        var skills = Array(r, e, "skill", where);
        if (skills == null) return;
        if (skills.Count == 0) r.Add(where, "has no skills; an enemy needs at least one");
        if (skills.Count > MaxEnemySkills) r.Add(where, $"has {skills.Count} skills; only the first {MaxEnemySkills} are ever chosen");

        for (int k = 0; k < skills.Count; k++)
        {
            string w = $"{where} skill {k}";
            var s = skills[k];
            if (s is not JsonObject) { r.Add(w, "is not an object"); continue; }
            bool idOk = Int(r, s, "id", w, out int id);
            // Clearing idOk keeps the lookup skills[id] further down inside the list.
            if (idOk && (id < 0 || id >= skills.Count)) { r.Add(w, $"id {id} is out of range ({skills.Count} skills)"); idOk = false; }
            Int(r, s, "idGroup", w, out _);
            Int(r, s, "percent", w, out _);
            Float(r, s, "timedelay", w, out _);
            if (Float(r, s, "timedir", w, out float life) && life <= 0f) r.Add(w, $"timedir {F(life)} must be above 0 (life time of the skill object)");
            Int(r, s, "countAction", w, out _);
            if (Int(r, s, "dame", w, out int dame) && dame < 0) r.Add(w, $"dame {dame} must not be negative");
            if (Int(r, s, "indexSkill", w, out int slot) && (slot < 0 || slot >= EnemySkillSlots.Count))
                r.Add(w, $"indexSkill {slot} is out of range ({EnemySkillSlots.Count} skill templates)");
            CheckFiring(r, s, w);
            // The rules follow the place in the list, while the data comes from the entry the id
            // names. If entry 0 has id 2, skill 2 is judged as a first skill, and the message
            // names entry 0. Entries past MaxEnemySkills skip this step, since they are never
            // chosen.
            if (idOk && k < MaxEnemySkills && skills[id] is JsonObject def) CheckEnemyPattern(r, def, k, w, healer);
        }
    }

    // How a skill fires: every member is optional, but one that is there must make sense.
    private static void CheckFiring(Report r, JsonNode s, string w)
    {
        // An absent member passes. A present one must be a key of PointNames, and the message
        // lists the accepted names.
        if (ContentJson.Member(s, "from") is { } from && !EnemyFiring.PointNames.ContainsKey(ContentJson.Text(from)))
            r.Add(w, $"from {Show(from)} is not a firing point ({string.Join(", ", EnemyFiring.PointNames.Keys)})");
        if (ContentJson.Member(s, "offset") is { } offset)
        {
            // The count is tested first, so a list of one or three elements fails without its
            // elements being read. The loop ends at the first element that is not a number.
            bool ok = offset is JsonArray a && a.Count == 2;
            for (int i = 0; ok && i < 2; i++) ok = IsNumber(ContentJson.At(offset, i));
            if (!ok) r.Add(w, $"offset {Show(offset)} is not two numbers [x, y]");
        }
        // The presence test is needed because Float reports a missing member as a problem, and
        // shake may be left out. The test on rain below has the same reason.
        if (ContentJson.Member(s, "shake") != null && Float(r, s, "shake", w, out float shake) && shake < 0f) r.Add(w, $"shake {F(shake)} must not be negative");
        if (ContentJson.Member(s, "charge") is { } charge && !EnemyFiring.ChargeNames.ContainsKey(ContentJson.Text(charge)))
            r.Add(w, $"charge {Show(charge)} is not a charge look ({string.Join(", ", EnemyFiring.ChargeNames.Keys)})");
        // The result is not used; the call only reports a value that is not a flag.
        OptionalFlag(r, s, "hold", w);
        if (ContentJson.Member(s, "rain") != null && Int(r, s, "rain", w, out int rain) && rain < 0) r.Add(w, $"rain {rain} must not be negative");
    }

    /// <summary>
    /// Checks the optional skins object. Once it is there, "hero" and "byLevel" are required, while
    /// "otherwise" may be left out.
    /// </summary>
    private static void CheckSkins(Report r, JsonNode skins, string where)
    {
        if (skins is not JsonObject) { r.Add(where, "\"skins\" is not an object"); return; }
        string w = where + " skins";
        if (Int(r, skins, "hero", w, out int hero) && hero != 1 && hero != 2) r.Add(w, $"hero {hero} must be 1 or 2");
        var byLevel = ContentJson.Member(skins, "byLevel");
        if (byLevel == null) r.Add(w, "member \"byLevel\" is missing");
        else
        {
            if (byLevel is not JsonObject levels) r.Add(w, "\"byLevel\" is not an object");
            else
                foreach (var (key, value) in levels)
                {
                    // Keys are level indexes written as text: "12" passes, while "-1" and "x" are
                    // reported. The index is not compared with the number of levels in
                    // "leveldata".
                    if (!StrictInt(key, out int level) || level < 0) r.Add(w, $"level \"{key}\" is not a level index");
                    // An object or array has non-blank JSON text, so the node kind is tested as
                    // well as the text.
                    if (string.IsNullOrWhiteSpace(ContentJson.Text(value)) || value is not JsonValue) r.Add(w, $"level {key}: {Show(value)} is not a skin name");
                }
        }
        if (ContentJson.Member(skins, "otherwise") is { } other && (other is not JsonValue || string.IsNullOrWhiteSpace(ContentJson.Text(other))))
            r.Add(w, $"otherwise {Show(other)} is not a skin name");
    }

    // The firing rules depend on the position the skill takes in the enemy's list.
    private static void CheckEnemyPattern(Report r, JsonNode def, int position, string w, bool healer)
    {
        // These lenient reads add no messages, and a missing rain counts as 0. Malformed values
        // are reported by the strict readers when the loop in CheckEnemyDefinition reaches the
        // entry itself.
        int group = ContentJson.Int(def, "idGroup");
        int rain = ContentJson.Int(def, "rain");
        var charge = EnemyFiring.ChargeNames.GetValueOrDefault(ContentJson.Text(def, "charge"));
        if (position == 0)
        {
            // On a first skill dame is the amount healed, so it must be above 0 for a healer and 0
            // for anyone else. A healer with dame 0 is reported, and so is a non-healer with dame
            // 20.
            int heal = ContentJson.Int(def, "dame");
            if (healer && heal <= 0) r.Add(w, "the enemy is a healer, but its first skill's dame heals nothing");
            if (!healer && heal > 0) r.Add(w, $"dame {heal} on a first skill heals only a healer (\"healer\": true)");
        }
        if (charge == ChargeLook.Overlay && position != 0) r.Add(w, "charge \"overlay\" is the charge of a first skill");
        // The "or" joins the two looks inside the pattern, so the position test applies to both of
        // them.
        if (charge is ChargeLook.HandOrb or ChargeLook.BossOrb && position != 2) r.Add(w, $"charge \"{ContentJson.Text(def, "charge")}\" is the charge of a third skill");
        if (ContentDefinitionReader.Flag(def, "hold") && position != 1) r.Add(w, "hold is for a second skill (the others hold the enemy anyway)");
        // Rain is tied to one combination, position 1 with idGroup 2. A rain of 4 on a first
        // skill, or on a second skill with idGroup 1, is reported here.
        if (rain > 0 && !(position == 1 && group == 2)) r.Add(w, $"rain {rain}: only a second skill with idGroup 2 rains");
        if (position == 1)
        {
            int repeats = ContentJson.Int(def, "countAction");
            if (repeats < 1) r.Add(w, $"countAction {repeats}: the second skill repeats its pose that many times, so with none the attack never ends");
            // The rain and timedelay tests exclude each other. With idGroup 2, rain 0 gives only
            // this message; rain 5 with timedelay 0 gives only the one about the delay.
            if (group == 2 && rain <= 0) r.Add(w, "idGroup 2 rains \"rain\" copies; with none this skill would fire nothing");
            else if (group != 1 && group != 2) r.Add(w, $"idGroup {group} fires nothing as a second skill (use 1, or 2 for a rain)");
            if (group == 2 && rain > 0 && ContentJson.Float(def, "timedelay") <= 0f) r.Add(w, "a rain needs a timedelay above 0 between its copies");
        }
        else if (position == 2)
        {
            if (group != 1 && group != 3) r.Add(w, $"idGroup {group} fires nothing as a third skill (use 1, or 3 for two points)");
        }
    }

    // ---- leveldata ---------------------------------------------------------------------------------

    /// <summary>
    /// Checks "leveldata"; enemy ids and skill counts are checked against <paramref name="datagame"/> when given.
    /// <paramref name="requiredLevels"/> gives the levels each chapter needs (default <see cref="RequiredLevels"/>).
    /// </summary>
    public static List<string> ValidateLevelData(JsonNode leveldata, JsonNode datagame, IReadOnlyList<int> requiredLevels = null)
    {
        requiredLevels ??= RequiredLevels;
        var r = new Report("leveldata");
        // -1 stands for "enemies unknown". It stays when no "levelEnemy" array is available, and
        // CheckLevel then skips the idEnemy range test instead of reporting every enemy.
        int enemyCount = -1;
        int[] skillCounts = null;
        if (ContentJson.Member(datagame, "levelEnemy") is JsonArray defs)
        {
            enemyCount = defs.Count;
            skillCounts = new int[defs.Count];
            // Count gives 0 for a missing or malformed skill list, so the array keeps one slot per
            // enemy and can be indexed by idEnemy.
            for (int j = 0; j < defs.Count; j++) skillCounts[j] = ContentJson.Count(ContentJson.Member(defs[j], "skill"));
        }

        var data = ContentJson.Member(leveldata, "data");
        // Without this object or its chapter list there is nothing left to walk, so the check ends
        // with what it has.
        if (data is not JsonObject) { r.Add("", "member \"data\" is missing or not an object"); return r.Messages; }
        var chapters = Array(r, data, "chapter", "data");
        if (chapters == null) return r.Messages;
        if (chapters.Count < requiredLevels.Count)
            r.Add("", $"has {chapters.Count} chapters; the heroes need chapters 0 to {requiredLevels.Count - 1}");

        for (int c = 0; c < chapters.Count; c++)
        {
            string cw = $"chapter {c}";
            var chapter = chapters[c];
            if (chapter is not JsonObject) { r.Add(cw, "is not an object"); continue; }
            if (ContentJson.Member(chapter, "openAll") != null) Int(r, chapter, "openAll", cw, out _);
            var levels = Array(r, chapter, "level", cw);
            if (levels == null) continue;
            // The index test guards requiredLevels[c] and leaves later chapters without a minimum.
            // With the default table, chapter 0 with 59 levels is reported, while chapter 2 may
            // have any number.
            if (c < requiredLevels.Count && levels.Count < requiredLevels[c])
                r.Add(cw, $"has {levels.Count} levels; the story reaches level {requiredLevels[c] - 1}, so it needs {requiredLevels[c]}");
            for (int l = 0; l < levels.Count; l++) CheckLevel(r, levels[l], $"{cw} level {l}", enemyCount, skillCounts);
        }
        return r.Messages;
    }

    /// <summary>
    /// Checks one level in two passes: each enemy entry by itself, adding to per-wave totals, and
    /// then the totals. skillCounts may be null only while enemyCount is -1; the caller sets both
    /// together.
    /// </summary>
    private static void CheckLevel(Report r, JsonNode level, string where, int enemyCount, int[] skillCounts)
    {
        if (level is not JsonObject) { r.Add(where, "is not an object"); return; }
        Int(r, level, "id", where, out _);
        bool wavesOk = Int(r, level, "soWave", where, out int soWave);
        // Clearing wavesOk turns off the comparisons with soWave and the closing pass over the
        // waves, so one bad soWave does not cause a message for each enemy.
        if (wavesOk && (soWave < 1 || soWave > MaxWaves)) { r.Add(where, $"soWave {soWave} is out of range (1 to {MaxWaves})"); wavesOk = false; }
        bool bossOk = Int(r, level, "soboss", where, out int soboss);
        if (bossOk && soboss < 0) r.Add(where, $"soboss {soboss} must not be negative");

        var entries = Array(r, level, "idBoss", where);
        if (entries == null) return;
        // Returning here avoids repeating the same fault as an empty-wave message for each wave.
        if (entries.Count == 0) { r.Add(where, "has no enemies; the battle could never be won"); return; }
        if (bossOk && soboss > entries.Count) r.Add(where, $"soboss {soboss} is more than its {entries.Count} enemies");

        var enemiesInWave = new int[MaxWaves + 1];
        // Mana is summed as long, because several large int values could overflow an int total.
        var manaInWave = new long[MaxWaves + 1];
        for (int i = 0; i < entries.Count; i++)
        {
            string w = $"{where} enemy {i}";
            var e = entries[i];
            if (e is not JsonObject) { r.Add(w, "is not an object"); continue; }

            // Three is the fallback when the enemy is unknown or its id is unusable, so that all
            // three chances are then counted.
            int skills = 3;
            if (Int(r, e, "idEnemy", w, out int id) && enemyCount >= 0)
            {
                // skillCounts is read only in the else branch, where the id is known to be in
                // range.
                if (id < 0 || id >= enemyCount) r.Add(w, $"idEnemy {id} is out of range ({enemyCount} enemies)");
                else skills = System.Math.Min(skillCounts[id], MaxEnemySkills);
            }
            if (Float(r, e, "normalrate", w, out float normal) && normal < 0f) r.Add(w, $"normalrate {F(normal)} must not be negative");
            if (Float(r, e, "attackrate", w, out float attack) && attack <= 0f) r.Add(w, $"attackrate {F(attack)} must be above 0, or the enemy attacks every frame");
            if (Int(r, e, "canMove", w, out int canMove) && canMove != 0 && canMove != 1) r.Add(w, $"canMove {canMove} must be 0 or 1");
            if (Int(r, e, "indexpos", w, out int pos) && (pos < 0 || pos >= StandPoints.Count))
                r.Add(w, $"indexpos {pos} is out of range ({StandPoints.Count} stand points)");
            Triple(r, e, "dame", w, out _);
            bool chancesOk = Triple(r, e, "percentSkill", w, out int[] chances);
            // An enemy without skills is skipped, as the "datagame" check already reports it.
            if (chancesOk && skills > 0)
            {
                int sum = 0;
                // Only chances of skills the enemy has are counted. For an enemy with two skills,
                // "0-0-100" sums to 0 and is reported, although the third number is not 0.
                for (int k = 0; k < skills; k++) sum += chances[k];
                if (sum <= 0) r.Add(w, $"percentSkill gives all of its {skills} skills a chance of 0");
            }
            bool healthOk = Int(r, e, "health", w, out int health);
            if (healthOk && health <= 0) r.Add(w, $"health {health} must be above 0");
            bool manaOk = Int(r, e, "mana", w, out int mana);
            if (manaOk && mana < 0) r.Add(w, $"mana {mana} must not be negative");

            if (Int(r, e, "wave", w, out int wave))
            {
                // An enemy whose wave is rejected is not counted, so the wave it was meant for may
                // be reported as empty too. When soWave itself is bad, the second test alone keeps
                // the index inside the arrays.
                if (wavesOk && (wave < 1 || wave > soWave)) r.Add(w, $"wave {wave} is out of range (the level has {soWave} waves)");
                else if (wave >= 1 && wave <= MaxWaves)
                {
                    enemiesInWave[wave]++;
                    // Mana that could not be read adds nothing, so its wave may also be reported
                    // as having no mana.
                    if (manaOk) manaInWave[wave] += mana;
                }
            }
        }

        // A valid soWave is at most MaxWaves, so the loop stays inside the arrays. Without one
        // there is no known set of waves to check.
        if (!wavesOk) return;
        for (int w = 1; w <= soWave; w++)
        {
            // An empty wave has no mana either; the else keeps it to one message.
            if (enemiesInWave[w] == 0) r.Add(where, $"wave {w} has no enemy; the battle would stall there");
            else if (manaInWave[w] == 0) r.Add(where, $"wave {w} has no mana; its enemies' skills would deal no damage");
        }
    }

    // ---- shopprices --------------------------------------------------------------------------------

    public static List<string> ValidateShopPrices(JsonNode shop)
    {
        var r = new Report("shopprices");
        foreach (var list in new[] { "lstCostArko", "lstCostBrontar" })
        {
            var prices = Array(r, shop, list, "");
            if (prices == null) continue;
            // Both too few and too many prices are reported, and the entries present are still
            // checked one by one.
            if (prices.Count != TransformLadder.PriceCount)
                r.Add(list, $"has {prices.Count} prices; stages 1 to {TransformLadder.PriceCount} need {TransformLadder.PriceCount}");
            for (int i = 0; i < prices.Count; i++)
            {
                string w = $"{list} entry {i}";
                // A null entry has the text "" and fails here like any other value that is not a
                // whole number; continue keeps the range tests away from the unread price.
                if (!StrictInt(ContentJson.Text(prices[i]), out int price)) { r.Add(w, $"{Show(prices[i])} is not a whole number"); continue; }
                // The upper limit applies to the power derived from the price, not to the price
                // itself. A negative price is caught first and gets no power message.
                if (price < 0) r.Add(w, $"price {price} must not be negative");
                else if (TransformLadder.Power(price) > int.MaxValue) r.Add(w, $"price {price} shows a power above {int.MaxValue}");
            }
        }
        return r.Messages;
    }

    // ---- helpers -----------------------------------------------------------------------------------

    private sealed class Report
    {
        private readonly string file;
        public readonly List<string> Messages = new();
        public Report(string file) { this.file = file; }
        /// <summary>
        /// An empty where marks a problem of the whole file and leaves that part out. The leading
        /// "file:" is what ValidateAll filters on, so its form must stay the same.
        /// </summary>
        public void Add(string where, string what) => Messages.Add(string.IsNullOrEmpty(where) ? $"{file}: {what}" : $"{file}: {where}: {what}");
    }

    /// <summary>
    /// Returns the list, or null after reporting why not. Callers therefore only test for null and
    /// add no message of their own.
    /// </summary>
    private static JsonArray Array(Report r, JsonNode node, string member, string where)
    {
        var m = ContentJson.Member(node, member);
        if (m is JsonArray a) return a;
        r.Add(where, m == null ? $"member \"{member}\" is missing" : $"\"{member}\" is not an array");
        return null;
    }

    /// <summary>
    /// Reads a required whole number, given as a JSON number or as text. 12 and "12" pass, while
    /// 1.5, 1.0 and 3000000000 (beyond int) are reported as not whole. When it returns false, value
    /// is 0 and the message has been added.
    /// </summary>
    private static bool Int(Report r, JsonNode node, string member, string where, out int value)
    {
        value = 0;
        var m = ContentJson.Member(node, member);
        if (m == null) { r.Add(where, $"member \"{member}\" is missing"); return false; }
        if (StrictInt(ContentJson.Text(m), out value)) return true;
        r.Add(where, $"{member} {Show(m)} is not a whole number");
        return false;
    }

    private static bool Float(Report r, JsonNode node, string member, string where, out float value)
    {
        value = 0f;
        var m = ContentJson.Member(node, member);
        if (m == null) { r.Add(where, $"member \"{member}\" is missing"); return false; }
        // The finite test is needed because a number too large for float parses as infinity, and
        // the text "NaN" parses as well.
        if (float.TryParse(ContentJson.Text(m).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
        r.Add(where, $"{member} {Show(m)} is not a number");
        // The failed parse may have left infinity or NaN in value, so it is reset before callers
        // can see it.
        value = 0f;
        return false;
    }

    // Three whole numbers joined by '-', as "dame" and "percentSkill" are written.
    private static bool Triple(Report r, JsonNode node, string member, string where, out int[] values)
    {
        // On failure the array may be partly filled, so callers use it only when the result is
        // true.
        values = new int[3];
        var m = ContentJson.Member(node, member);
        if (m == null) { r.Add(where, $"member \"{member}\" is missing"); return false; }
        // A minus sign counts as a separator: "10-20-30" gives 10, 20 and 30, but "-5-20-30"
        // splits into four parts and is reported.
        var parts = ContentJson.Text(m).Split('-');
        bool ok = parts.Length == 3;
        for (int k = 0; ok && k < 3; k++) ok = StrictInt(parts[k], out values[k]);
        if (ok) return true;
        r.Add(where, $"{member} {Show(m)} is not three whole numbers joined by '-'");
        return false;
    }

    // A yes/no member that may be left out: true/false or 1/0.
    private static bool OptionalFlag(Report r, JsonNode node, string member, string where)
    {
        // Absent reads as false without a message. An unreadable value also reads as false, but is
        // reported. The comparison is case-sensitive, so the text "True" is reported.
        var m = ContentJson.Member(node, member);
        if (m == null) return false;
        string t = ContentJson.Text(m).Trim();
        if (t is "true" or "1") return true;
        if (t is not ("false" or "0")) r.Add(where, $"{member} {Show(m)} is not true or false");
        return false;
    }

    /// <summary>
    /// Gives a plain yes or no without a message, so that CheckFiring can report the whole offset
    /// once. A null element fails the JsonValue test.
    /// </summary>
    private static bool IsNumber(JsonNode node) =>
        node is JsonValue && float.TryParse(ContentJson.Text(node).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v);

    /// <summary>
    /// The whole text must be one integer within int range, apart from spaces around it. This is
    /// stricter than ContentJson.Int, which reads a value that is not a number as 0 and would hide
    /// the mistake.
    /// </summary>
    private static bool StrictInt(string text, out int value) =>
        int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Quotes show in a message whether the file held text or a number: "abc" appears quoted, 1.5
    /// does not.
    /// </summary>
    private static string Show(JsonNode node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? $"\"{v.GetValue<string>()}\"" : ContentJson.Text(node);

    /// <summary>
    /// The invariant culture keeps the decimal point, so 0.5 is shown as in the file and not as 0,5
    /// on some systems.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
