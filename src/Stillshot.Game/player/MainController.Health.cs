using Stillshot.Platform;

namespace Stillshot.Game;

// Damage, death, the ragdoll switch and the status display.
public partial class MainController
{
    // The display text is rebuilt only when its numbers change, so a steady step allocates nothing.
    int shownAmmo = int.MinValue, shownReserve = int.MinValue;
    float shownHealth = float.NaN;

    /// <summary>Takes damage (none while <see cref="LiveForEver"/>); at 0 or below the hero dies with health exactly 0 and time at normal speed.</summary>
    public void HealthPlayer(float IncDamage)
    {
        if (!LiveForEver) Health -= IncDamage;
        var random = Engine.Random;
        random.InitState(Engine.Clock.Millisecond());
        if (HurtAudio.Length > 0) Audio?.PlayOneShot(HurtAudio[random.Range(0, HurtAudio.Length)]);
        if (!(Health <= 0)) return;
        Engine.Time.TimeScale = 1f;
        Engine.Time.FixedDeltaTime = 1f * NormalFixedStep;
        VerticValue = 0;
        Horizonvalue = 0;
        if (DeathAudio.Length > 0) Audio?.PlayOneShot(DeathAudio[random.Range(0, DeathAudio.Length)]);
        if (Anim != null) Anim.Enabled = false;
        // A dead hero aims at nothing; the step that would redraw the laser no longer runs for it.
        GunScript?.DisableLaser();
        Health = 0;
    }

    /// <summary>True: ragdoll off (animated body). False: ragdoll on. The hero's own body stays simulated either way.</summary>
    public void DisableEnableRag(bool Status)
    {
        string ownTag = Character?.Tag ?? "";
        for (int i = 0; i < rigids.Length; i++)
        {
            var body = rigids[i];
            if (body != null && !body.IsDestroyed && body.SceneObject.Tag != GameTags.Weapon) body.IsKinematic = Status;
        }
        for (int i = 0; i < Colliders.Length; i++)
        {
            var collider = Colliders[i];
            if (collider == null || collider.IsDestroyed) continue;
            string tag = collider.SceneObject.Tag;
            if (tag != ownTag && tag != GameTags.Weapon) collider.Enabled = !Status;
        }
        if (rigid != null) rigid.IsKinematic = false;
    }

    /// <summary>Reload panel, ammunition ("7/40") and health, every physics step, also after death.</summary>
    void CheckStatus()
    {
        var gun = GunScript;
        if (gun != null) ShowAmmo(gun);
        if (HealthText != null && !Health.Equals(shownHealth))
        {
            shownHealth = Health;
            // Written out by the drawer without a string: a hit in play must not allocate.
            HealthText.SetCount(Health);
        }
    }

    void ShowAmmo(GunScript gun)
    {
        if (ReloadPanel != null)
        {
            if (gun.IsRealoding) { if (!ReloadPanel.ActiveSelf) ReloadPanel.SetActive(true); }
            else if (ReloadPanel.ActiveSelf) ReloadPanel.SetActive(false);
        }
        if (AmmoText != null && (gun.ammocount != shownAmmo || gun.TotalAmmo != shownReserve))
        {
            shownAmmo = gun.ammocount;
            shownReserve = gun.TotalAmmo;
            AmmoText.SetCount(shownAmmo, shownReserve);
        }
    }
}
