namespace WardPals.Game.Shell;

/// <summary>One picture of the catalogue: a folder and a name under the art root.</summary>
public class BaseItem
{
    public string id = "";
    public string baseName = "";
    public string imageName = "";
    public bool isLocked;
    public int price;

    public BaseItem() { }

    public BaseItem(string id, string baseName, string imageName, bool isLocked, int price)
    {
        this.id = id;
        this.baseName = baseName;
        this.imageName = imageName;
        this.isLocked = isLocked;
        this.price = price;
    }

    public virtual string getGridImagePath() => "GridItems/" + baseName + "/" + imageName;

    /// <summary>The resource path the mini-games load the picture by.</summary>
    public virtual string getInGameImageName() => baseName + "/" + imageName;
}
