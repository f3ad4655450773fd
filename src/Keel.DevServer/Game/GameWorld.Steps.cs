/*
 * Places the characters and moves the world forward. The constructor calls the Place methods
 * before the world's thread starts; from then on that thread calls Step with the lock held and the
 * clock refreshed. Step revives the dead, walks and thinks for the living, and only then updates
 * each player's sight. Thinking picks a target or a stroll, Head tells clients of a new goal, and
 * Strike settles blows, both from here and from players' attacks. A dead monster is first Dead but
 * visible, then Removed, then back at home.
 */
using System.Numerics;

namespace Keel.DevServer.Game;

// The world's step: characters walk, monsters and the server's players think, the dead come back, sight follows.
public sealed partial class GameWorld
{
    private const int PlayerHp = 200;
    private const int MonsterHp = 60;
    /// <summary>
    /// An index into the tables of attack kinds. Attack handles the heal before it reads Reach or
    /// SkillPower, so their zeros at this place are not used.
    /// </summary>
    private const int HealSkill = 3;
    private const float Aggro = 6f;
    /// <summary>
    /// Measured from the monster's home to its target, not to the monster itself.
    /// </summary>
    private const float Leash = 14f;
    private const float MeleeRange = 1.6f;
    private const double MoveRetell = 0.5;

    private static readonly float[] SkillPower = [1f, 1.6f, 2.5f, 0f, 4f];
    private static readonly string[] LootItems = ["野猪獠牙", "粗皮", "铜币", "小回复药"];

    /// <summary>Boars in camps spread over the map, each camp a few paces across.</summary>
    private void PlaceMonsters()
    {
        // 24 monsters make 6 camps of 4. With 1 to 3 monsters the division gives 0, and the
        // minimum of 1 keeps the remainder below from dividing by zero.
        var camps = Math.Max(1, _options.Monsters / 4);
        for (var i = 0; i < _options.Monsters; i++)
        {
            var camp = i % camps;
            var angle = camp * MathF.Tau / camps;
            // Camps stand at equal angles, alternating between a near and a far ring. With 6
            // camps, camp 0 is centred on (12, 0) and camp 1, at 60 degrees, on about (13, 22.5).
            var centre = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (camp % 2 == 0 ? 12f : 26f);
            var home = Around(centre, 4f);
            Add(new WorldCharacter(5001 + (ulong)i, GameProtocol.KindMonster, "ava_mon_boar", "野猪", home)
            {
                Level = 1 + i % 5,
                MaxHp = MonsterHp,
                Hp = MonsterHp,
                Speed = 1.5f,
                NextAction = Range(0f, 3f),
            });
        }
    }

    private static readonly string[] TravellerNames = ["阿青", "石头", "小满", "云舟", "白露", "铁柱", "芸芸", "长风"];

    /// <summary>
    /// These have the player kind but no Link, which is how the rest of the code tells them from
    /// connected players. Monsters hunt both alike.
    /// </summary>
    private void PlaceServerPlayers()
    {
        for (var i = 0; i < _options.ServerPlayers; i++)
        {
            Add(new WorldCharacter(9001 + (ulong)i, GameProtocol.KindPlayer, "ava_hero", "旅人·" + TravellerNames[i % TravellerNames.Length], Around(Vector2.Zero, 20f))
            {
                Level = 3 + i,
                MaxHp = PlayerHp,
                Hp = PlayerHp,
                Speed = 3f,
                NextAction = Range(0f, 2f),
            });
        }
    }

    private static readonly string[] ResidentNames = ["阿福", "二丫", "老陈", "豆豆", "秋菊", "大壮", "小雨", "春生", "桃子", "阿宝"];

    // North-east of where players come in: the way the sample client's camera looks on arrival.
    private static readonly Vector2 VillageSquare = new(3f, 4f);

    /// <summary>
    /// Residents stay out of fights: monsters look for players, travellers for monsters, and Attack
    /// rejects this kind.
    /// </summary>
    private void PlaceResidents()
    {
        for (var i = 0; i < _options.Residents; i++)
        {
            Add(new WorldCharacter(9501 + (ulong)i, GameProtocol.KindNpc, "ava_ally", ResidentNames[i % ResidentNames.Length], Around(VillageSquare, 6f))
            {
                Level = 1 + i % 10,
                MaxHp = PlayerHp,
                Hp = PlayerHp,
                Speed = 1f,
                NextAction = Range(0f, 4f),
            });
        }
    }

    /// <summary>
    /// The dictionary and the list must hold the same characters. Uids must not collide, since a
    /// second one would replace the first in the dictionary only: monsters count from 5001,
    /// travellers from 9001, residents from 9501, players from above 1000000.
    /// </summary>
    private void Add(WorldCharacter character)
    {
        _byUid[character.Uid] = character;
        _characters.Add(character);
    }

    /// <summary>
    /// Does nothing for a connection that never entered or has already left.
    /// </summary>
    private void Leave(PlayerLink link)
    {
        if (link.Character is not { } player) return;
        // The leaver goes first, so the notices below reach only the others, and of those only the
        // ones that had it spawned.
        _inWorld.Remove(link);
        foreach (var other in _inWorld)
            if (other.Seen.Remove(player.Uid)) Send(other, GameProtocol.Gone, WorldMessages.Gone(player.Uid));
        foreach (var c in _characters)
            if (c.Target == player.Uid) c.Target = 0;
        _byUid.Remove(player.Uid);
        _characters.Remove(player);
        link.Character = null;
    }

    private void Step(float dt)
    {
        foreach (var c in _characters)
        {
            if (c.Dead)
            {
                ComeBack(c);
                continue;
            }
            // A connected player's position comes from its own reports, so the server must not
            // walk it.
            if (c.Link is null) Walk(c, dt);
            if (c.Kind == GameProtocol.KindMonster) ThinkMonster(c);
            else if (c.Kind == GameProtocol.KindNpc) ThinkResident(c);
            else if (c.Link is null) ThinkTraveller(c);
        }
        // Sight comes last, so it is judged on where everyone stands after this step.
        foreach (var link in _inWorld) UpdateSight(link);
    }

    private static void Walk(WorldCharacter c, float dt)
    {
        var toGoal = c.Goal - c.Position;
        var length = toGoal.Length();
        // The last stretch lands exactly on the goal: at speed 3 and 0.1 s a step covers 0.3, so a
        // goal 0.2 away is reached, not overshot. This also avoids dividing by a zero length, and
        // gives the exact equality that Fight and UpdateSight test for.
        c.Position = length <= c.Speed * dt ? c.Goal : c.Position + toGoal / length * c.Speed * dt;
    }

    /// <summary>Sends where it heads now, unless that was said a moment ago about nearly the same point.</summary>
    private void Head(WorldCharacter c, Vector2 goal, float speed)
    {
        // Must be measured before Goal is overwritten.
        var change = Vector2.Distance(goal, c.Goal);
        c.Goal = goal;
        c.Speed = speed;
        // Shifts under 0.05 are not sent, those from 0.05 up to 0.6 only if the last telling is at
        // least half a second old, and larger ones at once. Goal and Speed have changed by now
        // either way.
        if (change < 0.05f || change < 0.6f && _now - c.MoveToldAt < MoveRetell) return;
        c.MoveToldAt = _now;
        Broadcast(c, GameProtocol.Move, WorldMessages.Move(c.Uid, goal));
    }

    private void ThinkMonster(WorldCharacter m)
    {
        var target = TargetOf(m);
        // A target 15 away from the monster's home is given up, even when the monster stands
        // beside it. The monster runs home, and strolls and blows wait 4 seconds.
        if (target is not null && Vector2.Distance(target.Position, m.Home) > Leash)
        {
            target = null;
            m.Target = 0;
            Head(m, m.Home, 4f);
            m.NextAction = _now + 4;
            return;
        }
        target ??= Nearest(m, Aggro, GameProtocol.KindPlayer);
        if (target is null)
        {
            if (_now < m.NextAction) return;
            m.NextAction = _now + Range(3f, 6f);
            Head(m, Around(m.Home, 5f), 1.5f);
            return;
        }
        m.Target = target.Uid;
        // Damage is rolled on each call but used only if the blow falls. Fight cuts it to a whole
        // number, so 7.9 does 7.
        Fight(m, target, Range(4f, 8f), 1.6);
    }

    private void ThinkTraveller(WorldCharacter t)
    {
        // A current target is kept whatever its distance or kind. As Strike sets Target on an idle
        // victim, a traveller hit by a connected player fights back.
        var target = TargetOf(t) ?? Nearest(t, 10f, GameProtocol.KindMonster);
        if (target is null)
        {
            if (_now < t.NextAction) return;
            t.NextAction = _now + Range(4f, 8f);
            Head(t, Around(t.Home, 14f), 3f);
            return;
        }
        t.Target = target.Uid;
        Fight(t, target, Range(10f, 18f), 1.2);
    }

    private void ThinkResident(WorldCharacter r)
    {
        if (_now < r.NextAction) return;
        r.NextAction = _now + Range(5f, 10f);
        Head(r, Around(r.Home, 2.5f), 1f);
    }

    private void Fight(WorldCharacter attacker, WorldCharacter target, float damage, double pause)
    {
        if (Vector2.Distance(attacker.Position, target.Position) > MeleeRange)
        {
            Head(attacker, target.Position, 3.5f);
            return;
        }
        // Within reach the attacker stops where it stands, and Head passes that on so clients
        // don't walk it further.
        if (attacker.Goal != attacker.Position) Head(attacker, attacker.Position, attacker.Speed);
        // Strolls and blows share NextAction, so a monster that has just set off on a stroll may
        // reach its target and still wait some seconds before its first blow.
        if (_now < attacker.NextAction) return;
        attacker.NextAction = _now + pause;
        Strike(attacker, target, (int)damage, GameProtocol.HitNormal);
    }

    /// <summary>
    /// The uid is looked up afresh each time, so a target that died or left the world yields null,
    /// not a stale character.
    /// </summary>
    private WorldCharacter? TargetOf(WorldCharacter c) =>
        c.Target != 0 && _byUid.TryGetValue(c.Target, out var t) && !t.Dead && !t.Removed ? t : null;

    private WorldCharacter? Nearest(WorldCharacter from, float radius, int kind)
    {
        WorldCharacter? best = null;
        var bestDistance = radius;
        foreach (var c in _characters)
        {
            if (c.Kind != kind || c.Dead || c.Removed || c == from) continue;
            var d = Vector2.Distance(from.Position, c.Position);
            // The comparison is strict: a character exactly at the radius is not found, and on a
            // tie the earlier one in the list wins.
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Damage or healing; a blow that ends the target's life kills it, and a monster drops loot.</summary>
    private void Strike(WorldCharacter attacker, WorldCharacter target, int amount, int kind)
    {
        target.Hp = kind == GameProtocol.HitHeal ? Math.Min(target.MaxHp, target.Hp + amount) : Math.Max(0, target.Hp - amount);
        Broadcast(target, GameProtocol.Hit, WorldMessages.Hit(target.Uid, attacker.Uid, amount, kind, target.Hp));
        // An attacker may strike something not yet spawned on its client, which Broadcast would
        // skip; it still gets the result. Its own character is excluded because Broadcast has
        // already covered that.
        if (attacker.Link is { Character: { } self } link && self != target && !link.Seen.Contains(target.Uid))
            Send(link, GameProtocol.Hit, WorldMessages.Hit(target.Uid, attacker.Uid, amount, kind, target.Hp));
        // Only a character without a foe turns on its attacker; one already fighting keeps its
        // target.
        if (kind != GameProtocol.HitHeal && target.Target == 0) target.Target = attacker.Uid;
        if (target.Hp > 0) return;
        target.Target = 0;
        // Clears any unfinished walk, so a client that comes to see the body gets no move for it.
        target.Goal = target.Position;
        Broadcast(target, GameProtocol.Died, WorldMessages.Died(target.Uid, attacker.Uid));
        foreach (var c in _characters)
            if (c.Target == target.Uid) c.Target = 0;
        if (target.Kind == GameProtocol.KindMonster)
        {
            // The body stays in view for 3 seconds, then the monster is off the map until 10
            // seconds after its death.
            target.GoneAt = _now + 3;
            target.BackAt = _now + 10;
            Broadcast(target, GameProtocol.Loot, WorldMessages.Loot(++_nextLoot, target.Position, LootItems[_random.Next(LootItems.Length)]));
            // Kills count for connected players only, as the server's own have no Link.
            if (attacker.Link?.Role is { } role)
            {
                role.Kills++;
                // Every fifth kill raises the level: 4 kills give level 1, 5 give 2, 10 give 3.
                if (1 + role.Kills / 5 is var level && level != role.Level)
                {
                    role.Level = attacker.Level = level;
                    Broadcast(attacker, GameProtocol.LevelUp, WorldMessages.LevelUp(attacker.Uid, level));
                }
            }
        }
        else
        {
            target.BackAt = _now + 3;
        }
    }

    /// <summary>A dead monster leaves the map after a while and comes back at home; a dead player stands up at home.</summary>
    private void ComeBack(WorldCharacter c)
    {
        if (c.Kind == GameProtocol.KindMonster && !c.Removed && _now >= c.GoneAt) c.Removed = true;
        if (_now < c.BackAt) return;
        c.Hp = c.MaxHp;
        c.Position = c.Goal = c.Home;
        c.NextAction = _now + 1;
        // Clients were told that a removed monster is gone, so UpdateSight spawns it anew. A
        // character that was not removed is still on their screens and needs the Respawn message
        // instead.
        if (c.Removed) c.Removed = false;
        else Broadcast(c, GameProtocol.Respawn, WorldMessages.Respawn(c));
    }

    /// <summary>Spawns on the player's client what came into its sight, and takes away what left it.</summary>
    private void UpdateSight(PlayerLink link)
    {
        if (link.Character is not { } self) return;
        var radius = _options.ViewRadius;
        foreach (var c in _characters)
        {
            if (c == self) continue;
            var visible = !c.Removed && Vector2.Distance(c.Position, self.Position) <= radius;
            // Seen records what the client was last told, so only a change in visibility sends
            // anything.
            if (visible == link.Seen.Contains(c.Uid)) continue;
            if (visible)
            {
                link.Seen.Add(c.Uid);
                Send(link, GameProtocol.Spawn, WorldMessages.Spawn(c));
                // Spawn carries only the present position; a walker's goal has to follow it.
                if (c.Goal != c.Position) Send(link, GameProtocol.Move, WorldMessages.Move(c.Uid, c.Goal));
            }
            else
            {
                link.Seen.Remove(c.Uid);
                Send(link, GameProtocol.Gone, WorldMessages.Gone(c.Uid));
            }
        }
    }
}
