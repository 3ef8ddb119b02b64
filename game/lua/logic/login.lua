-- The login screen's logic (a placeholder until the title screen arrives).
local login = {}

function login.show(items)
    print("login: " .. #items .. " item(s) known")
end

return login
