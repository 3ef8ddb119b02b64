-- The login screen's logic (a placeholder until the title screen arrives).
local login = {}

---@param items table[] the item table of database.item
function login.show(items)
    print("login: " .. #items .. " item(s) known")
end

return login
