using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>What the selectors and the player controller need to know about one hero template.</summary>
public class CharacterDetails : Component
{
    public string ID = "000";
    public string Name = "";
    public string DefaultGun = "";
    public SceneObject? GunLocation;
    public Transform? Centerpoint;
    public float Health = 0;
    public float movespeed = 4;
    public int Cost = 50;
    public Template? DefaultWeapon;
    public bool IsDefault = false;
    public Sprite? Portrait;
}
