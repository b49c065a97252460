using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>A social profile: the user id, the display name, the picture address and, once downloaded, the picture.</summary>
public class FBProfileData
{
    public string m_id = "";
    public string m_name = "";
    public string m_imgUrl = "";
    public Sprite? m_profile_texture;

    public string ID => m_id;
    public string Name => m_name;
    public string ImgUrl => m_imgUrl;
    public Sprite? ProfileTexture => m_profile_texture;

    /// <summary>True once the id is known.</summary>
    public bool IsLoaded => !string.IsNullOrEmpty(m_id);
}
