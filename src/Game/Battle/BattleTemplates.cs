/*
 * Describes how each battle object is put together and files the recipes in the ContentCatalog by
 * name. Register is the entry point: it adds projectiles, heroes, bosses, effects and pickups,
 * looping over the hero and boss tables so that each row gets its templates. Each recipe is a
 * Prefab with a build action that adds components, child objects, colliders and tags to a root
 * object. Fighters also get an Animator whose clip events call the cast methods on Varnok or Boss.
 * Projectiles, pickups and effects go through Pooled, while heroes and bosses are plain prefabs.
 */
using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Feel;
using Emberfist.Battle.Hero;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Kit;
using static Emberfist.Battle.Arena.DrawOrder;
using BossFighter = Emberfist.Battle.Boss.Boss;

namespace Emberfist.Battle;

/// <summary>
/// The battle's templates: heroes, bosses, every projectile, pickups and effects, built from the named art
/// and registered under the names the data tables use.
/// </summary>
public static class BattleTemplates
{
    /// <summary>
    /// Sprites for effects are fetched during this call, because Frames runs as an argument of
    /// Effect. The other builders look their sprites up inside the build action.
    /// </summary>
    public static void Register(ContentCatalog catalog, GameData data)
    {
        catalog.AddTemplate("hero.skill0", HeroShot(catalog, "hero.skill0", 1f));
        catalog.AddTemplate("hero.skill1", HeroShot(catalog, "hero.skill1", 0.85f));
        catalog.AddTemplate("hero.skill2", HeroLaser(catalog));
        catalog.AddTemplate("hero.skill3", HeroBeam(catalog));
        catalog.AddTemplate("hero.skill4", HeroOrb(catalog));
        // Boss.Fire takes a SkillSingleBoss from skill slots 0 and 1 and a SkillLaserBoss from
        // slot 2, so each builder has to put the matching component on its template. The larger
        // second shot also gets the higher speed, 9 against 7.
        for (var kind = 0; kind < data.Bosses.Boss.Length; kind++)
        {
            catalog.AddTemplate($"boss{kind}.skill0", BossShot(catalog, $"boss{kind}.skill0", 1f, 7f));
            catalog.AddTemplate($"boss{kind}.skill1", BossShot(catalog, $"boss{kind}.skill1", 1.5f, 9f));
            catalog.AddTemplate($"boss{kind}.skill2", BossLaser(catalog, $"boss{kind}.skill2"));
        }

        var heroIds = new List<int>();
        for (var id = 0; id < data.Heroes.Hero.Length; id++)
        {
            catalog.AddTemplate($"hero{id}.battle", Hero(catalog, id));
            heroIds.Add(id);
        }
        // Published after the loop, when a battle template exists for each id in the list; the
        // boss kinds below follow the same order.
        catalog.HeroTemplateIds = heroIds;

        var kinds = new List<int>();
        for (var kind = 0; kind < data.Bosses.Boss.Length; kind++)
        {
            catalog.AddTemplate($"boss{kind}.battle", BossTemplate(catalog, kind));
            kinds.Add(kind);
        }
        catalog.BossTemplateKinds = kinds;

        catalog.AddTemplate("fx.explosion.single", Effect(catalog, "fx.explosion.single", Frames(catalog, "fx.hit.small", 4), 18f, 0.9f));
        catalog.AddTemplate("fx.explosion.target", Effect(catalog, "fx.explosion.target", Frames(catalog, "fx.hit.beam", 4), 16f, 1.1f));
        catalog.AddTemplate("fx.explosion.die", Effect(catalog, "fx.explosion.die", Frames(catalog, "fx.die", 6), 14f, 1.6f));
        catalog.AddTemplate("fx.item.coin", Effect(catalog, "fx.item.coin", Frames(catalog, "fx.pickup.coin", 3), 9f, 1f));
        catalog.AddTemplate("fx.item.hp", Effect(catalog, "fx.item.hp", Frames(catalog, "fx.pickup.hp", 3), 9f, 1f));
        catalog.AddTemplate("fx.item.ki", Effect(catalog, "fx.item.ki", Frames(catalog, "fx.pickup.ki", 3), 9f, 1f));
        catalog.AddTemplate("fx.item.hpki", Effect(catalog, "fx.item.hpki", Frames(catalog, "fx.pickup.hpki", 3), 9f, 1f));
        catalog.AddTemplate("fx.heal", Effect(catalog, "fx.heal", Frames(catalog, "fx.heal", 4), 8f, 1.2f));
        catalog.AddTemplate("fx.damage", DamageText());

        catalog.AddTemplate("item.coin", Pickup(catalog, "item.coin", "Coin"));
        catalog.AddTemplate("item.hp", Pickup(catalog, "item.hp", "HP"));
        catalog.AddTemplate("item.ki", Pickup(catalog, "item.ki", "KI"));
        catalog.AddTemplate("item.hpki", Pickup(catalog, "item.hpki", "HP&KI"));
        catalog.AddTemplate("item.shield", Pickup(catalog, "item.shield", "Shield"));
    }

    /// <summary>
    /// The number is appended directly to the prefix and counts from 0: "fx.die" with a count of 6
    /// asks for fx.die0 to fx.die5. The count has to agree with the art in the catalog.
    /// </summary>
    public static Sprite[] Frames(ContentCatalog catalog, string prefix, int count)
    {
        var frames = new Sprite[count];
        for (var i = 0; i < count; i++) frames[i] = catalog.Sprite(prefix + i);
        return frames;
    }

    // ---- heroes ----

    private static Prefab Hero(ContentCatalog catalog, int id) => new($"hero{id}.battle", root =>
    {
        var idle = Frames(catalog, $"hero{id}.idle", 4);
        var walk = Frames(catalog, $"hero{id}.walk", 4);
        var cast = Frames(catalog, $"hero{id}.cast", 5);
        var gong = catalog.Sprite($"hero{id}.gong");
        // The poses further down change the sprite of this renderer, which sits on a child object
        // and not on the root.
        var body = Body(root, idle[0], SortHero);
        root.Tag = "Player";
        var size = idle[0].WorldSize;
        // Narrower than the picture, so a shot has to reach the body and not just the edge of the
        // art. Vertically it is centred at 0.42 of the height and 0.8 tall, which covers 0.02 to
        // 0.82 of the height above the root.
        root.AddComponent(new BoxCollider2D { Layer = BattleLayers.Hero, Size = new Vector2(size.X * 0.45f, size.Y * 0.8f), Offset = new Vector2(0f, size.Y * 0.42f) });

        var varnok = root.AddComponent(new Varnok { idHero = id });
        // Muzzle points relative to the hero, so they travel with it. Skill 1 has two, 0.2 above
        // and 0.2 below the height of 1.05 that skill 0 uses.
        varnok.PossitionSkill_0 = Marker(root, "PossitionSkill_0", 0.7f, 1.05f);
        varnok.PossitionSkill_1_0 = Marker(root, "PossitionSkill_1_0", 0.7f, 1.25f);
        varnok.PossitionSkill_1_1 = Marker(root, "PossitionSkill_1_1", 0.7f, 0.85f);
        varnok.PossitionSkill_2 = Marker(root, "PossitionSkill_2", 0.75f, 1.05f);
        varnok.PossitionSkill_3 = Marker(root, "PossitionSkill_3", 0.75f, 1.05f);
        varnok.PossitionSkill_4 = Marker(root, "PossitionSkill_4", 0.35f, 2.05f);
        root.AddComponent(new DamageNumbers { Anchor = Marker(root, "PossitionDamageTake", 0f, size.Y + 0.1f) });
        // These pictures exist from the start but inactive, and Varnok holds the references to
        // switch them. Absorb is sorted one below the body and the others above it.
        varnok.Shield = Picture(root, "Shield", catalog.Sprite("fx.shield"), 0f, 1f, SortHero + 2, hidden: true);
        varnok.Absorb = Picture(root, "Absorb", catalog.Sprite("fx.absorb"), 0f, 1f, SortHero - 1, hidden: true);
        varnok.AttackZento = Picture(root, "AttackZento", catalog.Sprite("fx.zento"), 0.8f, 1.05f, SortHero + 1, hidden: true);
        varnok.AttackHandleRight = Picture(root, "AttackHandleRight", catalog.Sprite("fx.hand"), 0.6f, 1.15f, SortHero + 1, hidden: true);
        varnok.AttackHandleLeft = Picture(root, "AttackHandleLeft", catalog.Sprite("fx.hand"), 0.45f, 0.95f, SortHero + 1, hidden: true);
        Spin(varnok.Absorb, 90f);
        Spin(varnok.AttackZento, -240f);

        // Holds one sprite for the whole clip: both arguments, the animator and the time, are
        // ignored.
        Action<Animator, float> Pose(Sprite s) => (_, _) => body.Sprite = s;
        // One looping clip serves for standing and walking. It decides anew at each pose, so the
        // legs start and stop with the movement and no separate walk trigger is needed.
        var idleClip = new AnimationClip("idle", 0.8f, loop: true).Pose((a, t) =>
        {
            // The small distance keeps the walk frames from playing once the hero has all but
            // reached its target.
            var moving = varnok.isRun && Vector3.Distance(varnok.Transform.Position, varnok.target) > 0.02f;
            var frames = moving ? walk : idle;
            // Spreads the frames evenly over 0.8 s: at t = 0.5 the product is 2.5 and frame 2
            // shows. At t = 0.8 it would be 4, one past the end, which Math.Min brings back to 3.
            body.Sprite = frames[Math.Min(frames.Length - 1, (int)(t / 0.8f * frames.Length))];
        });
        // Each trigger plays a clip that shows one pose and calls a Varnok method at the given
        // second, so the shot leaves after the windup. The two beam skills call CloseAbsoft at the
        // clip's end, timed to the beam: skill_2 casts at 0.45 and its laser has a TimeLive of
        // 0.85, together 1.3; skill_3 reaches 0.6 + 1.05 = 1.65 within its 1.7. Change a beam's
        // TimeLive and its clip together.
        var controller = new AnimatorController(idleClip)
            .OnTrigger("skill_0", new AnimationClip("skill_0", 0.35f).Event(0.12f, nameof(Varnok.CastSkill_0)).Pose(Pose(cast[0])))
            .OnTrigger("skill_1", new AnimationClip("skill_1", 0.5f).Event(0.12f, nameof(Varnok.CastSkill_1)).Pose(Pose(cast[1])))
            .OnTrigger("skill_2", new AnimationClip("skill_2", 1.3f).Event(0.45f, nameof(Varnok.CastSkill_2)).Event(1.3f, nameof(Varnok.CloseAbsoft)).Pose(Pose(cast[2])))
            .OnTrigger("skill_3", new AnimationClip("skill_3", 1.7f).Event(0.6f, nameof(Varnok.CastSkill_3)).Event(1.7f, nameof(Varnok.CloseAbsoft)).Pose(Pose(cast[3])))
            .OnTrigger("skill_4", new AnimationClip("skill_4", 0.8f).Event(0.45f, nameof(Varnok.CastSkill_4)).Pose(Pose(cast[4])))
            .OnTrigger("gong", new AnimationClip("gong", 1.5f).Pose(Pose(gong)))
            .OnTrigger("idle", idleClip);
        varnok.Ani = root.AddComponent(new Animator { Controller = controller });
    });

    // ---- bosses ----

    private static Prefab BossTemplate(ContentCatalog catalog, int kind) => new($"boss{kind}.battle", root =>
    {
        var idle = Frames(catalog, $"boss{kind}.idle", 2);
        var attack = Frames(catalog, $"boss{kind}.attack", 3);
        var body = Body(root, idle[0], SortBoss);
        root.Tag = "Boss";
        var size = idle[0].WorldSize;
        // Same vertical span as the hero's box but a little wider, 0.55 of the picture against
        // 0.45.
        root.AddComponent(new BoxCollider2D { Layer = BattleLayers.Boss, Size = new Vector2(size.X * 0.55f, size.Y * 0.8f), Offset = new Vector2(0f, size.Y * 0.42f) });

        var boss = root.AddComponent(new BossFighter { idBoss = kind });
        // Numbers stand on the top edge of the HP bar, so they never hide it or its trailing segment.
        var barTop = size.Y + BarHeight + catalog.Sprite("boss.hpbar.back").WorldSize.Y / 2f;
        boss.PossitionDamageTake = Marker(root, "PossitionDamageTake", 0f, barTop + 0.04f);
        root.AddComponent(new DamageNumbers { Anchor = boss.PossitionDamageTake });
        // Muzzles have a negative x because bosses shoot to the left, towards the hero. They scale
        // with the picture, so bosses of different sizes need no numbers of their own; the pair
        // for the double shot lies 0.12 of the height above and below the middle.
        boss.PossitionSkill_0_0 = Marker(root, "PossitionSkill_0_0", -size.X * 0.4f, size.Y * 0.62f);
        boss.PossitionSkill_0_1 = Marker(root, "PossitionSkill_0_1", -size.X * 0.4f, size.Y * 0.38f);
        boss.PossitionSkill_1 = Marker(root, "PossitionSkill_1", -size.X * 0.42f, size.Y * 0.5f);
        var windup = catalog.Sprite($"boss{kind}.windup");
        boss.AttackHandleLeft = Picture(root, "AttackHandleLeft", windup, -size.X * 0.38f, size.Y * 0.62f, SortBoss + 1, hidden: true);
        boss.AttackHandleRight = Picture(root, "AttackHandleRight", windup, -size.X * 0.38f, size.Y * 0.38f, SortBoss + 1, hidden: true);

        // A child of the boss, so back, trail and fill follow it around the arena. Boss changes
        // only the fill, through ContentHP.
        var bar = root.World.CreateObject("HPBar", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, size.Y + BarHeight, 0f);
        bar.AddComponent(new SpriteRenderer { Sprite = catalog.Sprite("boss.hpbar.back"), SortingOrder = SortText - 2 });
        // Drawn after the back and before the fill: the pale segment of the damage just taken.
        var trail = root.World.CreateObject("Trail", bar.Transform);
        var trailLook = trail.AddComponent(new SpriteRenderer { Sprite = catalog.Sprite("feel.bar.trail"), SortingOrder = SortText - 2 });
        var fill = root.World.CreateObject("Fill", bar.Transform);
        var fillSprite = catalog.Sprite("boss.hpbar.fill");
        boss.ContentHP = fill.AddComponent(new SpriteRenderer { Sprite = fillSprite, SortingOrder = SortText - 1 });
        // Has to come after ContentHP is assigned, since Bar copies the reference at this moment
        // and would otherwise be null.
        trail.AddComponent(new BarTrail { Bar = boss.ContentHP, Trail = trailLook });

        Action<Animator, float> Pose(Sprite s) => (_, _) => body.Sprite = s;
        // Two frames, half a second each.
        var idleClip = new AnimationClip("idle", 1f, loop: true).Pose((_, t) => body.Sprite = idle[t < 0.5f ? 0 : 1]);
        // Trigger names must equal the entries of Boss.StrSkill, and the method numbers run one
        // ahead: Skill_0 calls CastSkill_1, Skill_1 calls CastSkill_2 and Skill_2 calls
        // CastSkill3. These events also lead to isSkillDone being set again, so a clip that lost
        // its event would leave the boss unable to cast. The laser clip ends at 1.7, just after
        // the beam's 0.55 + 1.1 = 1.65.
        var controller = new AnimatorController(idleClip)
            .OnTrigger("Skill_0", new AnimationClip("Skill_0", 0.75f).Event(0.35f, nameof(BossFighter.CastSkill_1)).Pose(Pose(attack[0])))
            .OnTrigger("Skill_1", new AnimationClip("Skill_1", 0.8f).Event(0.45f, nameof(BossFighter.CastSkill_2)).Pose(Pose(attack[1])))
            .OnTrigger("Skill_2", new AnimationClip("Skill_2", 1.7f).Event(0.55f, nameof(BossFighter.CastSkill3)).Event(1.7f, nameof(BossFighter.SkillDone)).Pose(Pose(attack[2])));
        boss.Ani = root.AddComponent(new Animator { Controller = controller });
    });

    // ---- projectiles ----
    // Shots, pickups and effects come and go many times a second: their copies are pooled.

    private static Prefab HeroShot(ContentCatalog catalog, string name, float scale) => Pooled(name, root =>
    {
        // Boss.OnTriggerEnter chooses its reaction by this tag and then reads SkillSingleHero from
        // the same object, so tag, collider and component must stay together on the root.
        root.Tag = "SkillSingleHero";
        root.Transform.LocalScale = new Vector3(scale, scale, 1f);
        root.AddComponent(new SpriteRenderer { Sprite = catalog.Sprite("proj.hero.shot"), SortingOrder = SortProjectile });
        root.AddComponent(new CircleCollider2D { Layer = BattleLayers.HeroShot, Radius = 0.22f });
        root.AddComponent(new SkillSingleHero { TimeLive = 1.6f, Speed = 11f, direction = Direction.Right });
    });

    private static Prefab HeroLaser(ContentCatalog catalog) => Pooled("hero.skill2", root =>
    {
        root.Tag = "SkillLaserHero";
        var look = root.AddComponent(new SpriteRenderer { Sprite = catalog.Sprite("proj.hero.laser.arming"), SortingOrder = SortProjectile });
        // Sized from the armed picture although the arming one is shown first, because the box
        // only matters once the beam is armed.
        var box = root.AddComponent(BeamBox(catalog.Sprite("proj.hero.laser.armed"), 0.45f, BattleLayers.HeroShot));
        // Starts disabled so that the beam cannot hit during its arming picture. SkillLaser and
        // ArmedLook are both given this same box.
        box.Enabled = false;
        root.AddComponent(new SkillLaser { TimeCollider = 0.3f, TimeLive = 0.85f, boxCollider = box });
        root.AddComponent(new ArmedLook { Renderer = look, Box = box, Armed = catalog.Sprite("proj.hero.laser.armed") });
    });

    private static Prefab HeroBeam(ContentCatalog catalog) => Pooled("hero.skill3", root =>
    {
        root.Tag = "SkillTargetHero";
        var look = catalog.Sprite("proj.hero.beam");
        root.AddComponent(new SpriteRenderer { Sprite = look, SortingOrder = SortProjectile });
        root.AddComponent(new SkillTargetHero { TimeLive = 1.05f });
        // The collider sits on a child with a tag of its own, and the root has none. Boss
        // therefore sees "SkillZento" and climbs to the parent for SkillTargetHero and its damage.
        // Unlike the lasers, this box is enabled from the start.
        var hit = root.World.CreateObject("HitArea", root.Transform);
        hit.Tag = "SkillZento";
        hit.AddComponent(BeamBox(look, 1f, BattleLayers.HeroShot));
    });

    private static Prefab HeroOrb(ContentCatalog catalog) => Pooled("hero.skill4", root =>
    {
        root.Tag = "SkillSingleTargetHero";
        root.AddComponent(new SpriteRenderer { Sprite = catalog.Sprite("proj.hero.orb"), SortingOrder = SortProjectile });
        // About twice the radius of a normal shot, 0.45 against 0.22. Boss destroys the orb on a
        // hit, just as it does the small shots.
        root.AddComponent(new CircleCollider2D { Layer = BattleLayers.HeroShot, Radius = 0.45f });
        root.AddComponent(new SkillSingleTargetHero { TimeLive = 2.2f, Speed = 8.5f, direction = Direction.Right });
    });

    private static Prefab BossShot(ContentCatalog catalog, string name, float scale, float speed) => Pooled(name, root =>
    {
        // No damage is set in the template: Boss writes it on the copy right after Fire. Since
        // copies are pooled, that has to happen at each launch, or a reused shot could carry an
        // old value.
        root.Tag = "SkillSingleBoss";
        root.Transform.LocalScale = new Vector3(scale, scale, 1f);
        root.AddComponent(new SpriteRenderer { Sprite = catalog.Sprite("proj.boss.shot"), SortingOrder = SortProjectile });
        root.AddComponent(new CircleCollider2D { Layer = BattleLayers.BossShot, Radius = 0.22f });
        root.AddComponent(new SkillSingleBoss { TimeLive = 3f, Speed = speed, direction = Direction.Left });
    });

    private static Prefab BossLaser(ContentCatalog catalog, string name) => Pooled(name, root =>
    {
        root.Tag = "SkillLaserBoss";
        var look = root.AddComponent(new SpriteRenderer { Sprite = catalog.Sprite("proj.boss.laser.arming"), SortingOrder = SortProjectile });
        var box = root.AddComponent(BeamBox(catalog.Sprite("proj.boss.laser.armed"), 0.4f, BattleLayers.BossShot));
        // Disabled until armed, like the hero's laser, but TimeCollider is 0.55 here against 0.3,
        // which gives the player longer to get out of the way.
        box.Enabled = false;
        root.AddComponent(new SkillLaserBoss { TimeCollider = 0.55f, TimeLive = 1.1f, boxCollider = box });
        root.AddComponent(new ArmedLook { Renderer = look, Box = box, Armed = catalog.Sprite("proj.boss.laser.armed") });
    });

    // ---- pickups and effects ----

    private static Prefab Pickup(ContentCatalog catalog, string sprite, string tag) => Pooled(sprite, root =>
    {
        // Tag, collider and movement belong to the root, while the picture and its Bob sit on a
        // child, so the bobbing leaves the collider alone. From the spawn points at x = 9.6, a
        // speed of 2.4 brings a pickup to x = 0 in 4 s.
        root.Tag = tag;
        root.AddComponent(new CircleCollider2D { Layer = BattleLayers.Pickup, Radius = 0.38f });
        // Fast enough to cross the centre line into the hero's half well before the 6 s lifetime runs out.
        root.AddComponent(new Item { movementSpeed = 2.4f });
        var picture = root.World.CreateObject("Picture", root.Transform);
        picture.AddComponent(new SpriteRenderer { Sprite = catalog.Sprite(sprite), SortingOrder = SortProjectile - 1 });
        picture.AddComponent(new Bob());
    });

    private static Prefab Effect(ContentCatalog catalog, string name, Sprite[] frames, float fps, float scale) => Pooled(name, root =>
    {
        // The life below is frames.Length / fps, exactly one pass through the pictures: 4 frames
        // at 18 per second last 0.22 s, 6 at 14 last 0.43 s. It needs at least one frame, because
        // frames[0] is shown first, and an fps above 0.
        root.Transform.LocalScale = new Vector3(scale, scale, 1f);
        root.AddComponent(new SpriteRenderer { Sprite = frames[0], SortingOrder = SortEffect });
        root.AddComponent(new SpriteFlipbook { Frames = frames, FramesPerSecond = fps });
        root.AddComponent(new DestroyMySeft { TimeDestroy = frames.Length / fps });
    });

    // The fighter's DamageNumbers moves and fades it.
    // How far above a boss's head its HP bar sits.
    private const float BarHeight = 0.35f;

    private static Prefab DamageText() => Pooled("fx.damage", root =>
    {
        root.AddComponent(new DestroyMySeft { TimeDestroy = 0.8f });
        // Must remain the first child: Boss.ShowDamageTake reaches the text through GetChild(0)
        // and writes the number there.
        var label = root.World.CreateObject("Text", root.Transform);
        label.AddComponent(new WorldText { Height = 0.5f, Color = new Color(255, 226, 120), Outline = new Color(60, 20, 10), SortingOrder = SortText });
    });

    // ---- helpers ----

    private static Prefab Pooled(string name, Action<GameObject> build) => new(name, build) { Pooled = true };

    /// <summary>
    /// A beam hurts exactly where it is drawn: the box runs the picture's whole length, from the pivot at the muzzle
    /// to the far end, so the art alone sets a beam's reach.
    /// </summary>
    private static BoxCollider2D BeamBox(Sprite picture, float height, int layer)
    {
        // The offset moves the box from the pivot to the picture's middle. With a length of 8 and
        // a pivot at 0, it is 4 and the box covers 0 to 8; with a pivot at 0.1 it is 3.2 and the
        // box covers -0.8 to 7.2.
        var length = picture.WorldSize.X;
        return new BoxCollider2D { Layer = layer, Size = new Vector2(length, height), Offset = new Vector2((0.5f - picture.Pivot.X) * length, 0f) };
    }

    // The drawn body sits on a child, so a hit can push and light the picture without moving the body or its collider.
    private static SpriteRenderer Body(GameObject root, Sprite first, int order)
    {
        // The renderer is shared: the fighter's poses change its sprite, and FighterPicture, which
        // HitFlash uses in turn, holds the same one.
        var go = root.World.CreateObject("Picture", root.Transform);
        var body = go.AddComponent(new SpriteRenderer { Sprite = first, SortingOrder = order });
        var picture = go.AddComponent(new FighterPicture { Body = body });
        go.AddComponent(new HitFlash { Picture = picture, SortingOrder = order });
        return body;
    }

    private static Transform Marker(GameObject root, string name, float x, float y)
    {
        var go = root.World.CreateObject(name, root.Transform);
        // Local coordinates, unlike the Marker in BattleScene: the point has to keep its place on
        // a fighter that moves.
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        return go.Transform;
    }

    private static GameObject Picture(GameObject root, string name, Sprite sprite, float x, float y, int order, bool hidden)
    {
        var go = root.World.CreateObject(name, root.Transform);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
        // Deactivates the whole child object and not just the renderer, so its owner shows it
        // again with SetActive(true).
        if (hidden) go.SetActive(false);
        return go;
    }

    private static void Spin(GameObject go, float degreesPerSecond) => go.AddComponent(new Spin { DegreesPerSecond = degreesPerSecond });
}
