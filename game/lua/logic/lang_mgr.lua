-- The game's texts in its five languages. The shell's UILanguageSelector asks lang_mgr.get_one(module,
-- index) for the text of a node; scripts use lang_mgr.text the same way. A text missing in a language
-- falls back to English, then to "module#index". The other texts of the screens are in logic.phrases,
-- by their English wording (lang_mgr.tr).
lang_mgr = {}

--- The languages the player can pick, each named in its own script.
lang_mgr.LANGUAGES = {
    { code = "zh", name = "中文" },
    { code = "en", name = "English" },
    { code = "kr", name = "한국어" },
    { code = "th", name = "ไทย" },
    { code = "vn", name = "Tiếng Việt" },
}

local texts = {
    title = {
        en = { "Kiln Sample", "A sample game of the Kiln shell", "Restart", "Repair", "Language: English", "%d items in the database" },
        zh = { "窑火示例", "窑火外壳的示例游戏", "重新开始", "修复", "语言：中文", "数据库中有 %d 件物品" },
        kr = { "킬른 샘플", "킬른 셸의 샘플 게임", "다시 시작", "복구", "언어: 한국어", "데이터베이스에 아이템 %d개" },
        th = { "ตัวอย่างคิลน์", "เกมตัวอย่างของคิลน์", "เริ่มใหม่", "ซ่อมแซม", "ภาษา: ไทย", "มีไอเท็ม %d ชิ้นในฐานข้อมูล" },
        vn = { "Mẫu Kiln", "Trò chơi mẫu của Kiln", "Chơi lại", "Sửa chữa", "Ngôn ngữ: Tiếng Việt", "Có %d vật phẩm trong cơ sở dữ liệu" },
    },
    settings = {
        en = { "Sound & language", "Music: %s", "Sound: %s", "On", "Off", "Language", "Price: %s6.00", "The game restarts in the new language." },
        zh = { "声音与语言", "音乐：%s", "音效：%s", "开", "关", "语言", "价格：%s6.00", "游戏将以新语言重新开始。" },
        kr = { "소리와 언어", "음악: %s", "효과음: %s", "켜짐", "꺼짐", "언어", "가격: %s6.00", "새 언어로 게임을 다시 시작합니다." },
        th = { "เสียงและภาษา", "เพลง: %s", "เสียง: %s", "เปิด", "ปิด", "ภาษา", "ราคา: %s6.00", "เกมจะเริ่มใหม่ในภาษาใหม่" },
        vn = { "Âm thanh & ngôn ngữ", "Nhạc: %s", "Âm thanh: %s", "Bật", "Tắt", "Ngôn ngữ", "Giá: %s6.00", "Trò chơi sẽ khởi động lại bằng ngôn ngữ mới." },
    },
    effects = {
        en = { "Effects", "Scratch the card", "You won a star!", "Drag to clear the fog", "Show me", "Tap the spotlight to close it", "Avatar from the content server" },
        zh = { "特效", "刮开卡片", "你赢得了一颗星！", "拖动以驱散迷雾", "指给我看", "点击聚光灯关闭", "来自内容服务器的头像" },
        kr = { "효과", "카드를 긁어 보세요", "별을 얻었습니다!", "드래그해서 안개를 걷으세요", "보여 줘", "스포트라이트를 눌러 닫기", "콘텐츠 서버의 아바타" },
        th = { "เอฟเฟกต์", "ขูดบัตร", "คุณได้รับดาว!", "ลากเพื่อเปิดหมอก", "แสดงให้ดู", "แตะสปอตไลต์เพื่อปิด", "อวตารจากเซิร์ฟเวอร์เนื้อหา" },
        vn = { "Hiệu ứng", "Cào thẻ", "Bạn đã thắng một ngôi sao!", "Kéo để xua sương mù", "Chỉ cho tôi", "Chạm vào đèn để đóng", "Ảnh đại diện từ máy chủ" },
    },
}

local function language()
    local lang = LuaHelper.GetLangManager()
    return lang ~= nil and lang:Current() or "en"
end

---@return string|nil
function lang_mgr.get_one(module, index)
    local t = texts[module]
    if t == nil then return nil end
    local own = t[language()] or t.en
    return own[index] or t.en[index]
end

---@return string
function lang_mgr.text(module, index)
    return lang_mgr.get_one(module, index) or (module .. "#" .. tostring(index))
end

local phrases = require "logic.phrases"

--- The text in the current language, found by its English wording in logic.phrases (a text it does
--- not know stays as it is); with arguments it is a format, filled in with them.
---@return string
function lang_mgr.tr(text, ...)
    local own = phrases[text]
    local value = own ~= nil and own[language()] or text
    if select("#", ...) > 0 then return value:format(...) end
    return value
end

--- Puts every text under (and on) the node that logic.phrases knows into the current language:
--- a panel's authored labels, called once after the panel is built.
function lang_mgr.localise(node)
    if node == nil then return end
    local text = node:GetComponent("Text")
    if text ~= nil and text.Value ~= "" and phrases[text.Value] ~= nil then text.Value = lang_mgr.tr(text.Value) end
    for i = 0, node.ChildCount - 1 do
        lang_mgr.localise(node:GetChild(i))
    end
end

return lang_mgr
