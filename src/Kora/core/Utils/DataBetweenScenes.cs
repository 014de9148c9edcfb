using Kora.Engine.Core;

/// <summary>Carries the costume item just won from the prize popup to the costume screen.</summary>
public class DataBetweenScenes : Component
{
    public AvatarItem_SO? avatarItemRecentlyAdded;
}
