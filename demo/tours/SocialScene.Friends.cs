using System.Collections;
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed partial class SocialScene
{
    /// <summary>
    /// The friends and mafia part of the social scene, played after the market: a cookie gift on the friends window,
    /// the mafia bringing a friend's gift to the lobby, a visit, a sabotage's face-down deal and its theft, a defence
    /// that posts guards, a power cut they stop once and that then darkens the house, the fuses, the hidden cats fed
    /// one by one, a dirt attack cleaned away, and the friends window again with its news.
    /// </summary>
    private IEnumerator SocialFriends()
    {
        var b = Game.Backend;
        var ix = Game.Interaction;
        var hud = Game.Hud;
        var R = Game.Rules;
        var S = Game.State;
        if (S.friends.Count < 3)
        {
            Log("social: fewer than three friends, the friends part is skipped");
            yield break;
        }

        // the pointer off the canvas, so no tooltip stands over the cards
        Driver.Mouse(new Vector2(-400, -400));
        hud.Open(HudWindow.Friends);
        hud.Toast(b.GiftFriend(S.friends[0].id!, R.social.giftMaxCookies).message);
        yield return Frames(35);
        yield return Still("76-amigos");

        // a friend's gift that the mafia brings, written straight into the state
        hud.Close();
        S.mafiaDeliveries++;
        S.cookies += 30;
        Friends.Log(S, S.friends[1].name + " te regaló 30 cookies (lo trajo la mafia)", null);
        var lobby = Navigation.Lobby(S);
        ix.SelectModule(lobby?.id);
        ix.FocusRoom();
        yield return Frames(90);
        yield return Still("77-mafia-regalo");
        yield return Frames(90);

        ix.ClearSelection();
        Game.Visits.Visit(S.friends[2].id!);
        yield return Frames(70);
        yield return Still("78-visita");
        Game.Visits.ReturnHome();
        yield return Frames(30);

        // a sabotage: the face-down deal, then the theft card turned
        FriendState? target = null;
        foreach (var f in S.friends)
            if (Friends.CanSabotage(R, S, f).ok)
            {
                target = f;
                break;
            }
        if (target is not null)
        {
            hud.Toast(b.StartSabotage(target.id!).message);
            hud.Open(HudWindow.Sabotage);
            yield return Frames(35);
            yield return Still("79-sabotaje-cartas");
            b.FlipSabotageCard(S.sabotage?.cards.IndexOf(SabotageCard.Theft) ?? -1);
            yield return Frames(45);
            yield return Still("80-sabotaje-robo");

            // a defence against another friend, in one frame: the mafia's guards come to the house
            S.sabotage = null;
            FriendState? second = null;
            foreach (var f in S.friends)
                if (!ReferenceEquals(f, target) && Friends.CanSabotage(R, S, f).ok)
                {
                    second = f;
                    break;
                }
            if (second is not null)
            {
                b.StartSabotage(second.id!);
                b.FlipSabotageCard(S.sabotage?.cards.IndexOf(SabotageCard.Defence) ?? -1);
            }
            yield return Frames(30);
        }
        else Log("social: no friend can be sabotaged");

        S.sabotage = null;
        hud.Close();
        ix.SelectModule(lobby?.id);
        ix.FocusRoom();
        yield return Frames(45);
        yield return Still("81-guardias");

        // the guards stop the first power cut; the second darkens the house and hides the cats
        hud.Toast(b.DebugAttackMe("power").message);
        yield return Frames(30);
        hud.Toast(b.DebugAttackMe("power").message);
        ix.ClearSelection();
        ix.FocusHouse();
        yield return Frames(60);
        yield return Still("82-apagon");

        for (int i = 0; i < 6; i++)
        {
            hud.Toast(b.ClickFuse().message);
            yield return Frames(6);
        }
        Game.Clock.timeScale = 600;
        yield return Until(() => !S.powerCut, 200);
        Game.Clock.timeScale = 60;

        var hidden = new List<string>(S.attack?.hidden ?? []);
        if (hidden.Count > 0 && S.cats.Find(c => c.id == hidden[0]) is { moduleId: { } room })
        {
            ix.SelectModule(room);
            ix.FocusRoom();
        }
        yield return Frames(45);
        yield return Still("83-gatos-escondidos");
        foreach (var id in hidden)
        {
            hud.Toast(b.FeedHiddenCat(id).message);
            yield return Frames(12);
        }
        ix.ClearSelection();
        ix.FocusHouse();
        yield return Frames(60);
        yield return Still("84-casa-normal");

        // a dirt attack, cleaned spot by spot, and the cats it hid fed at once
        b.DebugAttackMe("dirt");
        yield return Frames(45);
        yield return Still("85-sabotaje-suciedad");
        var spots = S.dirt.FindAll(d => d.attack);
        foreach (var spot in spots)
        {
            if (spot.id is not null) b.CleanSpot(spot.id);
            yield return Capture();
        }
        foreach (var id in new List<string>(S.attack?.hidden ?? [])) b.FeedHiddenCat(id);
        yield return Frames(45);
        hud.Open(HudWindow.Friends);
        yield return Frames(30);
        yield return Still("86-novedades");
        Driver.Mouse(null);
    }
}
